/*
 * Turns parsed scene files into assets, prototypes, objects and components of a scene. The caller
 * adds files with AddFile, which collects their JSON roots, and then calls Finish, which walks
 * those roots. The Create methods construct things, register their ids in one table and queue the
 * field values of assets and components; ApplyPending passes that queue to the ValueReader, first
 * for assets and prototypes, later for objects. A FilePlace is extended on the way down, so that a
 * failure can name the file, line and place in a SceneLoadException.
 */
using System.Numerics;
using System.Reflection;
using Engine.Core;
using Engine.Rendering;

namespace Engine.SceneFiles;

/// <summary>
/// One load into a scene, in two passes so that references may point forwards and across files:
/// first every asset, object and component is constructed (constructor defaults) and every id is
/// known; then the authored field values are applied. Hooks run only later, when the caller begins the scene.
/// </summary>
internal sealed class SceneBuild
{
    private static readonly string[] Sections = ["include", "assets", "prototypes", "objects"];
    /// <summary>
    /// CreateObject reads these one by one. A key added here must also be read there, because
    /// CheckKeys then accepts it and an object's own keys are not queued as field values.
    /// </summary>
    private static readonly string[] ObjectKeys = ["id", "prototype", "name", "active", "position", "rotation", "scale", "layer", "keepAcrossLoads", "components", "children"];
    /// <summary>
    /// Keys that CreateComponent reads itself. They are queued with the entry as its Skip list,
    /// since they are not authored fields of the component.
    /// </summary>
    private static readonly string[] ComponentKeys = ["type", "enabled"];
    private static readonly string[] AssetKeys = ["id", "type"];

    private readonly Scene _scene;
    private readonly TypeResolver _types;
    private readonly ValueReader _values;
    /// <summary>
    /// An id is unique across the assets, prototypes and objects of all files in the load. The
    /// ValueReader receives this dictionary while it is still empty, so ids must be added to this
    /// same instance.
    /// </summary>
    private readonly Dictionary<string, IdEntry> _ids = new();
    private readonly HashSet<string> _read = new();
    private readonly List<string> _files = new();
    /// <summary>
    /// Filled after a file's includes, while _files is filled before them: shop.json including
    /// items.json gives shop, items in _files and items, shop here.
    /// </summary>
    private readonly List<(string File, JsonNode Root)> _roots = new();
    private readonly List<(object Target, JsonNode Node, FilePlace Place, string[] Skip)> _pending = new();
    /// <summary>
    /// Entries whose values are in, kept for the checks at the end of Finish.
    /// </summary>
    private readonly List<(object Target, JsonNode Node, FilePlace Place, string[] Skip)> _applied = new();
    private readonly IReadOnlyDictionary<string, string> _replacedIncludes;

    public SceneBuild(Scene scene, IEnumerable<Assembly> assemblies, IReadOnlyDictionary<string, string>? replacedIncludes = null)
    {
        _scene = scene;
        _replacedIncludes = replacedIncludes ?? new Dictionary<string, string>();
        _types = new TypeResolver(assemblies);
        _values = new ValueReader(_ids, _types);
    }

    /// <summary>Reads a file (from disk when <paramref name="text"/> is null) and everything it includes, includes first.</summary>
    public void AddFile(string file, string? text)
    {
        // The path is noted before the includes are followed, so a file included twice is read
        // once and two files that include each other do not recurse endlessly. Full paths make
        // different relative spellings of one file count as the same.
        if (!_read.Add(Path.GetFullPath(file)))
        {
            return;
        }

        if (text is null)
        {
            try
            {
                // Not File.ReadAllText: a FIFO would block it and a device never ends.
                var bytes = RegularFile.Read(file, SceneLoader.MaxFileBytes);
                // The exception thrown here is not of a type the catch below filters on, so it
                // leaves the try with its own message.
                if (bytes.Length > SceneLoader.MaxFileBytes)
                {
                    throw new SceneLoadException(file, 0, "", $"the file is more than {SceneLoader.MaxFileBytes} bytes, more than a scene can be");
                }

                // UTF8.GetString would keep a leading byte order mark as a character of the text,
                // so its three bytes are skipped before parsing.
                var mark = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
                text = System.Text.Encoding.UTF8.GetString(bytes, mark, bytes.Length - mark);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new SceneLoadException(file, 0, "", $"cannot read the file: {ex.Message}");
            }
        }

        _files.Add(file);
        var root = JsonTreeReader.Parse(text, file);
        var place = new FilePlace(file, "");
        if (root.Kind != JsonKind.Object)
        {
            throw place.Fail(root, "a scene file is a JSON object with \"assets\", \"prototypes\" and \"objects\" lists");
        }

        CheckKeys(root, Sections, place, "section");
        foreach (var include in Items(root, "include", place))
        {
            if (include.Kind != JsonKind.String)
            {
                throw place.Then("include").Fail(include, $"wrong value type: expected a file name, got {include.Describe()}");
            }

            // A replacement is looked up by the include's text as written and used as it stands.
            // Otherwise the path is relative to the including file: "items.json" in
            // content/shop.json becomes content/items.json.
            var included = _replacedIncludes.TryGetValue(include.Text, out var replacement)
                ? replacement
                : Path.Combine(Path.GetDirectoryName(file) ?? "", include.Text);
            if (!File.Exists(included))
            {
                throw place.Then("include").Fail(include, $"included file '{included}' does not exist");
            }

            AddFile(included, null);
        }

        _roots.Add((file, root));
    }

    /// <summary>
    /// Builds what the files hold. Assets and prototypes come first and get their values, so that
    /// objects written as instances of a prototype copy a finished prototype; then the objects.
    /// Prototypes may refer to assets, prototypes and their own parts, not to scene objects.
    /// </summary>
    public LoadedScene Finish()
    {
        foreach (var (file, root) in _roots)
        {
            foreach (var asset in Items(root, "assets", new FilePlace(file, "")))
            {
                CreateAsset(asset, new FilePlace(file, ""));
            }
        }

        // Assets of all files are registered by now, and the prototypes follow before values are
        // applied, so an asset or prototype may refer to one from a later file.
        foreach (var (file, root) in _roots)
        {
            foreach (var prototype in Items(root, "prototypes", new FilePlace(file, "")))
            {
                CreateObject(prototype, file, null, "", prototype: true);
            }
        }

        ApplyPending();
        // Up to here the table holds no ids of scene objects. The loop below adds them all before
        // the second ApplyPending, so an object may refer to one that is written after it.
        _values.ObjectsKnown = true;
        foreach (var (file, root) in _roots)
        {
            foreach (var obj in Items(root, "objects", new FilePlace(file, "")))
            {
                CreateObject(obj, file, null, "", prototype: false);
            }
        }

        ApplyPending();

        // Checked only when every value is in, so a check may look at what its references hold.
        foreach (var (target, node, place, _) in _applied)
        {
            // The list holds entries written in the files. A component that an instance only
            // copied from its prototype, without listing it, does not come up here.
            if (target is not IAuthoredCheck checkable)
            {
                continue;
            }

            string? problem;
            try
            {
                problem = checkable.CheckAuthored();
            }
            catch (Exception ex)
            {
                // An exception from the check is treated like an answer, so the message still
                // names the file, line and place.
                problem = $"checking the authored values failed: {ex.GetType().Name}: {ex.Message}";
            }

            if (problem is not null)
            {
                throw place.Fail(node, problem);
            }
        }

        return new LoadedScene(_scene, _ids, _files);
    }

    /// <summary>
    /// Applies queued values in the order the entries were created. The queue is emptied at the
    /// end, so the second call in Finish handles only what the objects added and does not apply
    /// prototype values again.
    /// </summary>
    private void ApplyPending()
    {
        foreach (var pending in _pending)
        {
            _values.ApplyFields(pending.Target, pending.Node, pending.Place, pending.Skip);
            _applied.Add(pending);
        }

        _pending.Clear();
    }

    private void CreateAsset(JsonNode node, FilePlace filePlace)
    {
        if (node.Kind != JsonKind.Object)
        {
            throw filePlace.Then("assets").Fail(node, $"wrong value type: expected an asset object, got {node.Describe()}");
        }

        var id = RequiredString(node, "id", filePlace.Then("asset"));
        var place = filePlace.Then($"asset '{id}'");
        var typeName = RequiredString(node, "type", place);
        var type = _types.FindAsset(typeName, out var problem) ?? throw place.Fail(node.Get("type")!, problem);
        var asset = Construct(type, node, place);
        // An asset that does not derive from Asset has its id only in the table.
        if (asset is Asset named)
        {
            named.id = id;
        }

        // Registered before its values are applied, which lets two assets refer to each other.
        Register(id, IdKind.Asset, asset, place, node);
        _pending.Add((asset, node, place, AssetKeys));
    }

    /// <summary>
    /// Creates one object and then, by recursion, its children. The prototype flag is passed down
    /// unchanged, so ids inside a prototype are registered as prototypes too.
    /// </summary>
    private void CreateObject(JsonNode node, string file, Transform? parent, string parentPath, bool prototype)
    {
        var kind = prototype ? "prototype" : "object";
        if (node.Kind != JsonKind.Object)
        {
            throw new FilePlace(file, parentPath.Length == 0 ? kind + "s" : $"{kind} '{parentPath}', children")
                .Fail(node, $"wrong value type: expected an object, got {node.Describe()}");
        }

        var id = OptionalString(node, "id", new FilePlace(file, kind));
        var givenName = OptionalString(node, "name", new FilePlace(file, kind));
        // Serves errors raised before the final name is known, because the name may still come
        // from the prototype looked up next.
        var early = new FilePlace(file, $"{kind} '{(parentPath.Length == 0 ? "" : parentPath + "/")}{givenName ?? id ?? "Object"}'");
        var source = node.Get("prototype") is { } sourceNode ? FindPrototype(sourceNode, early, prototype) : null;
        // The name written on the entry wins, then the prototype's name, then the id.
        var name = givenName ?? source?.Name ?? id ?? "Object";
        var path = parentPath.Length == 0 ? name : $"{parentPath}/{name}";
        // The id is shown only when it adds something: under 'Board', id slot1 without a name
        // gives "object 'Board/slot1'", and with the name Slot it gives "object 'Board/Slot'
        // (#slot1)".
        var place = new FilePlace(file, id is null || id == name ? $"{kind} '{path}'" : $"{kind} '{path}' (#{id})");
        CheckKeys(node, ObjectKeys, place, "key");

        // The parent is tested before the prototype flag, so CreatePrototype makes only prototype
        // roots; their children are created under them like other child objects.
        var obj = source is not null ? Instantiate(source, parent, name)
            : parent is not null ? _scene.CreateObject(name, parent)
            : prototype ? _scene.CreatePrototype(name) : _scene.CreateObject(name);
        if (id is not null)
        {
            Register(id, prototype ? IdKind.Prototype : IdKind.Object, obj, place, node);
        }

        // These settings are applied at once, not queued. A key that is left out keeps the value
        // from construction or from the copied prototype.
        if (node.Get("position") is { } position)
        {
            obj.Transform.LocalPosition = (Vector3)_values.Read(typeof(Vector3), position, place.Then("position"))!;
        }

        if (node.Get("rotation") is { } rotation)
        {
            obj.Transform.LocalRotation = (Quaternion)_values.Read(typeof(Quaternion), rotation, place.Then("rotation"))!;
        }

        if (node.Get("scale") is { } scale)
        {
            obj.Transform.LocalScale = (Vector3)_values.Read(typeof(Vector3), scale, place.Then("scale"))!;
        }

        if (node.Get("layer") is { } layer)
        {
            obj.Layer = ReadLayer(layer, place.Then("layer"));
        }

        if (node.Get("active") is { } active)
        {
            obj.SetActive((bool)_values.Read(typeof(bool), active, place.Then("active"))!);
        }

        if (node.Get("keepAcrossLoads") is { } keep)
        {
            obj.KeepAcrossLoads = (bool)_values.Read(typeof(bool), keep, place.Then("keepAcrossLoads"))!;
        }

        // On an instance, a component of a type the copy already has overrides that one's values.
        var overridden = new HashSet<Component>();
        foreach (var component in Items(node, "components", place))
        {
            // Without a source prototype null is passed, and each entry then adds a new component,
            // even a second one of the same type.
            CreateComponent(obj, component, place, source is null ? null : overridden);
        }

        foreach (var child in Items(node, "children", place))
        {
            // Children listed on an instance are added beside the copied ones and do not override
            // them.
            CreateObject(child, file, obj.Transform, path, prototype);
        }
    }

    /// <summary>
    /// Resolves a reference such as "#crate" to the prototype with id crate. The id may also belong
    /// to a child inside a prototype, and its file does not matter, since prototypes are created
    /// before objects.
    /// </summary>
    private SceneObject FindPrototype(JsonNode node, FilePlace place, bool insidePrototype)
    {
        var at = place.Then("prototype");
        if (insidePrototype)
        {
            throw at.Fail(node, "a prototype cannot hold an instance of a prototype; place instances among the objects");
        }

        if (node.Kind != JsonKind.String || node.Text.Length < 2 || node.Text[0] != '#')
        {
            throw at.Fail(node, $"wrong value type: expected a reference to a prototype (\"#id\"), got {node.Describe()}");
        }

        var id = node.Text[1..];
        if (!_ids.TryGetValue(id, out var entry) || entry.Kind != IdKind.Prototype)
        {
            throw at.Fail(node, $"missing prototype '{node.Text}': no prototype has id '{id}'");
        }

        // Ids of this kind are registered only by CreateObject, with a SceneObject as target, so
        // this is not null.
        return entry.SceneObject!;
    }

    private SceneObject Instantiate(SceneObject source, Transform? parent, string name)
    {
        // The zero position and identity rotation are placeholders, overwritten with the
        // prototype's local values. An instance without its own "position" thus sits relative to
        // its parent as the prototype does.
        var copy = _scene.Instantiate(source, Vector3.Zero, Quaternion.Identity, parent);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Name = name;
        return copy;
    }

    private void CreateComponent(SceneObject obj, JsonNode node, FilePlace objectPlace, HashSet<Component>? overridden)
    {
        if (node.Kind != JsonKind.Object)
        {
            throw objectPlace.Then("components").Fail(node, $"wrong value type: expected a component object, got {node.Describe()}");
        }

        var typeName = RequiredString(node, "type", objectPlace.Then("component"));
        var type = _types.FindComponent(typeName, out var problem)
            ?? throw objectPlace.Then($"component '{typeName}'").Fail(node.Get("type")!, problem);
        var place = objectPlace.Then($"component {type.FullName}");
        var component = overridden is null ? null : FirstNotOverridden(obj, type, overridden);
        var added = component is null;
        component ??= (Component)Construct(type, node, place);
        // Set before AddComponent, so a new component joins the object with its authored enabled
        // state.
        if (node.Get("enabled") is { } enabled)
        {
            component.Enabled = (bool)_values.Read(typeof(bool), enabled, place.Then("enabled"))!;
        }

        if (added)
        {
            obj.AddComponent(component);
        }

        // Queued for new and overridden components alike. For an overridden one the entry names
        // just the fields to change, on top of the copied values.
        _pending.Add((component, node, place, ComponentKeys));
    }

    /// <summary>
    /// Picks the copied component that an entry overrides and marks it as taken. If the copy has
    /// two components of a type, the first entry gets the first and the second entry the second.
    /// The type must match exactly; a derived type does not count.
    /// </summary>
    private static Component? FirstNotOverridden(SceneObject obj, Type type, HashSet<Component> overridden)
    {
        foreach (var component in obj.Components)
        {
            if (component.GetType() == type && overridden.Add(component))
            {
                return component;
            }
        }

        return null;
    }

    private static object Construct(Type type, JsonNode node, FilePlace place)
    {
        try
        {
            // A private constructor without arguments is accepted too.
            return Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            throw place.Fail(node, $"{type.Name} has no constructor without arguments");
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            // Reflection wraps what a constructor throws, so the inner exception is the one worth
            // reporting.
            throw place.Fail(node, $"the constructor of {type.Name} failed: {ex.InnerException.GetType().Name}: {ex.InnerException.Message}");
        }
    }

    private void Register(string id, IdKind kind, object target, FilePlace place, JsonNode node)
    {
        var idNode = node.Get("id") ?? node;
        // '#' marks a reference and '/' separates the names in an object path, so neither may
        // appear where it would blur the two.
        if (id.Length == 0 || id[0] == '#' || id.Contains('/'))
        {
            throw place.Fail(idNode, $"id '{id}' must be a non-empty name without '#' or '/' (a reference is written \"#{id.TrimStart('#')}\")");
        }

        if (_ids.TryGetValue(id, out var first))
        {
            throw place.Fail(idNode, $"duplicate id '{id}' (first given at {first.File}:{first.Line})");
        }

        _ids.Add(id, new IdEntry(id, kind, target, place.File, idNode.Line));
    }

    /// <summary>
    /// Accepts a layer name or its index. The number is parsed from its text as an integer, so 3 is
    /// valid while 3.0 and 32 are refused.
    /// </summary>
    private static int ReadLayer(JsonNode node, FilePlace place)
    {
        if (node.Kind == JsonKind.String)
        {
            var layer = Layers.NameToLayer(node.Text);
            // The layer names in the message are written out by hand and do not follow changes in
            // Layers.
            return layer >= 0 ? layer : throw place.Fail(node, $"unknown layer \"{node.Text}\" (layers: Default, Ignore Raycast, UI, Food)");
        }

        if (node.Kind == JsonKind.Number && int.TryParse(node.Text, out var index) && index is >= 0 and < 32)
        {
            return index;
        }

        throw place.Fail(node, $"wrong value type: expected a layer name or a number from 0 to 31, got {node.Describe()}");
    }

    /// <summary>
    /// A missing key counts as an empty list, but a written null does not: "children": null is a
    /// JSON node of its own and fails as not being an array.
    /// </summary>
    private static IReadOnlyList<JsonNode> Items(JsonNode node, string key, FilePlace place)
    {
        var list = node.Get(key);
        if (list is null)
        {
            return [];
        }

        return list.Kind == JsonKind.Array
            ? list.Items
            : throw place.Then(key).Fail(list, $"wrong value type: expected an array, got {list.Describe()}");
    }

    /// <summary>
    /// Fails on the first key outside the allowed list, so a misspelt key stops the load instead of
    /// being ignored. The comparison is case-sensitive.
    /// </summary>
    private static void CheckKeys(JsonNode node, string[] allowed, FilePlace place, string what)
    {
        foreach (var (key, value) in node.Members)
        {
            if (Array.IndexOf(allowed, key) < 0)
            {
                throw place.Fail(value, $"unknown {what} '{key}' ({what}s: {string.Join(", ", allowed)})");
            }
        }
    }

    private static string RequiredString(JsonNode node, string key, FilePlace place) =>
        OptionalString(node, key, place) ?? throw place.Fail(node, $"\"{key}\" is missing");

    /// <summary>
    /// Returns null only when the key is absent; a JSON null or a number fails. RequiredString
    /// builds on this and fails on absence as well, though an empty string passes both.
    /// </summary>
    private static string? OptionalString(JsonNode node, string key, FilePlace place)
    {
        var value = node.Get(key);
        return value switch
        {
            null => null,
            { Kind: JsonKind.String } => value.Text,
            _ => throw place.Then(key).Fail(value, $"wrong value type: expected a string, got {value.Describe()}"),
        };
    }
}
