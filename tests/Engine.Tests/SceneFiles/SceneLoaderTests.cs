/*
 * Checks SceneLoader from text or files to finished objects: values, references, prototypes and
 * their instances, includes, and the messages for bad input. Most tests load JSON into a new Scene
 * and look things up by id in the returned result, and the fixture components and assets supply
 * the fields to fill. Several tests share the Shop text, so a change to it has to be matched in
 * their expected values. Scenes are unloaded around each test because SceneManager's state is
 * static.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.SceneFiles;
using Engine.Tests.SceneFiles.Fixtures;

namespace Engine.Tests.SceneFiles;

public sealed class SceneLoaderTests : IDisposable
{
    /// <summary>
    /// The keeper stands before the shelf it refers to, so loading works only if references are
    /// resolved after the objects exist. The text also mixes full and short type names, and refers
    /// to components both through their object and by name.
    /// </summary>
    private const string Shop = """
        {
          // comments and trailing commas are fine in hand-written files
          "assets": [
            { "id": "red", "type": "Material", "color": "#FF000080" },
            { "id": "prices", "type": "PriceTable", "entries": [ { "price": 0, "value": 3 }, { "price": 25.5, "value": 2.5 }, { "price": "NaN", "value": 1 } ] },
          ],
          "prototypes": [
            { "id": "box", "name": "Box", "layer": "Food",
              "components": [ { "type": "Crate", "label": "outer", "inner": "#boxLid" } ],
              "children": [ { "id": "boxLid", "name": "Lid", "components": [ { "type": "Crate", "label": "lid" } ] } ] },
          ],
          "objects": [
            { "id": "keeper", "name": "Keeper",
              "components": [
                { "type": "Engine.Tests.SceneFiles.Fixtures.ShopKeeper",
                  "count": 42, "price": 1.25, "open": true, "title": "Brindle", "shape": "Sphere",
                  "offset": [1, 2, 3], "size": [4, 5], "tint": "#00FF00",
                  "numbers": [3, 1, 2], "tags": ["a", "b"],
                  "levels": [ { "level": 0, "board": "#shelf" }, { "level": 5, "board": "#shelf/Crate" } ],
                  "anchor": "#shelf", "target": "#shelf", "crate": "#shelf", "stock": ["#box", "#box"],
                  "any": "#shelf/Crate", "look": "#red", "table": "#prices", "secret": 9 }
              ] },
            { "id": "shelf", "name": "Shelf", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2],
              "components": [ { "type": "Crate", "label": "shelf" }, { "type": "BoxCollider", "size": [1, 0.5, 1], "isTrigger": true, "enabled": false } ],
              "children": [ { "name": "Hidden", "active": false, "position": [0, 0, 1], "components": [ { "type": "AwakeProbe", "value": 5 } ] } ] },
          ],
        }
        """;

    public SceneLoaderTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    [Fact]
    public void AuthoredValuesListsRecordsAndReferencesLand()
    {
        var scene = new Scene();
        // The last argument is only a name for the text, as no file is read.
        var loaded = new SceneLoader().LoadText(scene, Shop, "shop.scene.json");
        var keeper = loaded.Component<ShopKeeper>("keeper");
        var shelf = loaded.Object("shelf");
        var shelfCrate = shelf.GetComponent<Crate>();

        Assert.Equal((42, 1.25f, true, "Brindle", PrimitiveShape.Sphere), (keeper.count, keeper.price, keeper.open, keeper.title, keeper.shape));
        // "#00FF00" has no alpha digits and has to equal a Color made from three components.
        Assert.Equal((new Vector3(1, 2, 3), new Vector2(4, 5), new Color(0, 1, 0)), (keeper.offset, keeper.size, keeper.tint));
        Assert.Equal([3, 1, 2], keeper.numbers);
        Assert.Equal(["a", "b"], keeper.tags);
        // "secret" reaches a private field because that field has [Authored]; the other two are
        // not authored and keep their initial 2 and 3.
        Assert.Equal((9, 2, 3), (keeper.Secret, keeper.Hidden, keeper.fixedValue));

        Assert.Equal([0, 5], keeper.levels.Select(l => l.level));
        // The first level says "#shelf" and the second "#shelf/Crate". The field's type picks the
        // Crate in the first case and the name does in the second, with the same component as
        // result.
        Assert.All(keeper.levels, l => Assert.Same(shelfCrate, l.board));
        Assert.Same(shelf.Transform, keeper.anchor);
        Assert.Same(shelf, keeper.target);
        Assert.Same(shelfCrate, keeper.crate);
        // The field is a plain Component, which would fit whatever is on the shelf, so the
        // reference has to name the Crate.
        Assert.Same(shelfCrate, keeper.any);

        // A reference to a prototype gives the prototype's component, kept out of the live scene.
        var box = loaded.Prototype("box");
        Assert.Equal(2, keeper.stock.Count);
        // Both entries say "#box" and give the same component twice: a reference makes no copy.
        Assert.All(keeper.stock, c => Assert.Same(box.GetComponent<Crate>(), c));
        Assert.True(box.IsPrototype);
        Assert.Equal(Layers.Food, box.Layer);
        // An object nested in a prototype can be looked up by its own id as well.
        Assert.Same(loaded.Prototype("boxLid").GetComponent<Crate>(), box.GetComponent<Crate>()!.inner);

        var red = loaded.Asset<Material>("red");
        Assert.Same(red, keeper.look);
        // The last two digits of "#FF000080" are alpha: hexadecimal 80 is 128, and 128 / 255 is
        // about 0.502.
        Assert.Equal(("red", new Color(1, 0, 0, 128 / 255f)), (red.id, red.color));
        var prices = keeper.table!.entries;
        // The third price is NaN, written as text because JSON has no number for it, so it is left
        // out here and checked on its own below.
        Assert.Equal([0f, 25.5f], prices.Take(2).Select(e => e.price));
        Assert.Equal([3f, 2.5f, 1f], prices.Select(e => e.value));
        Assert.True(float.IsNaN(prices[2].price));
    }

    [Fact]
    public void TransformsActiveFlagsAndEnabledFlagsLand()
    {
        var scene = new Scene();
        var shelf = new SceneLoader().LoadText(scene, Shop).Object("shelf");
        // This child has no id and can be reached only through its parent.
        var hidden = shelf.Transform.Children.Single().SceneObject;

        Assert.Equal(new Vector3(0, 1, 0), shelf.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), shelf.Transform.LocalScale);
        Assert.Equal(90f, shelf.Transform.EulerAngles.Y, 0.01f);
        // Turned 90° about y, the child's local +z lands on world +x, scaled by 2.
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), hidden.Transform.Position) < 1e-4f, hidden.Transform.Position.ToString());
        Assert.False(hidden.ActiveSelf);
        // GetComponent finds the collider even though it is disabled.
        Assert.False(shelf.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(shelf.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void HooksRunOnlyAfterValuesAndOnlyWhenActive()
    {
        var scene = new Scene { RethrowFaults = true };
        var loaded = new SceneLoader().LoadText(scene, Shop);
        var hidden = loaded.Object("shelf").Transform.Children.Single().SceneObject;
        var probe = hidden.GetComponent<AwakeProbe>()!;

        scene.Begin();
        // -1 is the field's initial value, so Awake has not run: Begin passes over an inactive
        // object.
        Assert.Equal(-1, probe.seenInAwake);
        hidden.SetActive(true);
        // The authored 5, not the initial 1, shows that the value was in place before Awake ran on
        // activation.
        Assert.Equal(5, probe.seenInAwake);
    }

    [Fact]
    public void InstancesCopyAFinishedPrototypeInPlaceAndOverrideIt()
    {
        var loaded = new SceneLoader().LoadText(new Scene(), """
            {
              "prototypes": [
                { "id": "slot", "name": "Slot", "layer": "Food", "position": [0, 0, 5],
                  "components": [ { "type": "Crate", "label": "slot", "inner": "#slotLid" } ],
                  "children": [ { "id": "slotLid", "name": "Lid", "components": [ { "type": "Crate", "label": "lid" } ] } ] }
              ],
              "objects": [
                { "id": "k", "components": [ { "type": "ShopKeeper", "stock": ["#s1", "#s2"] } ] },
                { "id": "board", "children": [
                  { "name": "First" },
                  { "id": "s1", "prototype": "#slot", "position": [1, 0, 0] },
                  { "id": "s2", "prototype": "#slot", "name": "Slot B",
                    "components": [ { "type": "Crate", "label": "b" }, { "type": "AwakeProbe", "value": 4 } ] },
                  { "name": "Last" } ] }
              ]
            }
            """);
        var board = loaded.Object("board");
        // Instances stand where they are written among their siblings instead of after the plain
        // objects. s1 gives no name and takes the prototype's, while s2 brings its own.
        Assert.Equal(["First", "Slot", "Slot B", "Last"], board.Transform.Children.Select(c => c.SceneObject.Name));

        var s1 = loaded.Object("s1");
        var s2 = loaded.Object("s2");
        Assert.False(s1.IsPrototype);
        // s1's position replaces the prototype's; s2 gives none and keeps (0, 0, 5).
        Assert.Equal((new Vector3(1, 0, 0), new Vector3(0, 0, 5)), (s1.Transform.LocalPosition, s2.Transform.LocalPosition));
        Assert.Equal((Layers.Food, Layers.Food), (s1.Layer, s2.Layer));
        Assert.Equal(("slot", "b"), (s1.GetComponent<Crate>()!.label, s2.GetComponent<Crate>()!.label));
        // The Crate entry on s2 changes the Crate that came with the copy instead of adding a
        // second one. The prototype has no AwakeProbe, so that one is added.
        Assert.Equal(["Crate", "AwakeProbe"], s2.Components.Select(c => c.GetType().Name));
        Assert.Equal(4, s2.GetComponent<AwakeProbe>()!.value);
        // The prototype's Crate points at the prototype's lid; in a copy the reference has to lead
        // to the copy's own lid, or the instances would share one.
        Assert.Same(s1.Transform.Children.Single().SceneObject.GetComponent<Crate>(), s1.GetComponent<Crate>()!.inner);
        // Overriding the label on s2 must not reach back into the prototype.
        Assert.Equal("slot", loaded.Component<Crate>("slot").label);
        // "k" is written before the board, and its references still find the Crates on the
        // instances, not the prototype's.
        Assert.Equal([s1.GetComponent<Crate>()!, s2.GetComponent<Crate>()!], loaded.Component<ShopKeeper>("k").stock);
    }

    [Fact]
    public void IncludedFilesShareIdsAndNameThemselvesInErrors()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecove-scenes").FullName;
        // Dispose only unloads scenes, so the test removes its own folder even when an assertion
        // fails.
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "protos"));
            File.WriteAllText(Path.Combine(dir, "protos", "crates.json"), """
                { "prototypes": [ { "id": "box", "components": [ { "type": "Crate", "label": "from include" } ] } ] }
                """);
            File.WriteAllText(Path.Combine(dir, "main.scene.json"), """
                { "include": ["protos/crates.json"],
                  "objects": [ { "id": "k", "components": [ { "type": "ShopKeeper", "crate": "#box" } ] } ] }
                """);
            var loaded = new SceneLoader().LoadFile(new Scene(), Path.Combine(dir, "main.scene.json"));
            Assert.Equal("from include", loaded.Component<ShopKeeper>("k").crate!.label);
            // The main file and the one it includes.
            Assert.Equal(2, loaded.Files.Count);

            // The misspelt field is on the second line of the included file, so an error that gave
            // the main file's path or line would be caught below.
            File.WriteAllText(Path.Combine(dir, "protos", "crates.json"), """
                { "prototypes": [ { "id": "box",
                    "components": [ { "type": "Crate", "lable": "typo" } ] } ] }
                """);
            var error = Assert.Throws<SceneLoadException>(() => new SceneLoader().LoadFile(new Scene(), Path.Combine(dir, "main.scene.json")));
            Assert.Equal(Path.Combine(dir, "protos", "crates.json"), error.File);
            Assert.Equal(2, error.Line);
            Assert.Contains("prototype 'box', component Engine.Tests.SceneFiles.Fixtures.Crate, field 'lable'", error.Message);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void AReplacedIncludeIsReadFromTheOtherFileAndNamedInItsErrors()
    {
        var dir = Directory.CreateTempSubdirectory("brindlecove-scenes").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "crates.json"), """
                { "prototypes": [ { "id": "box", "components": [ { "type": "Crate", "label": "shipped" } ] } ] }
                """);
            var other = Path.Combine(dir, "other-crates.json");
            File.WriteAllText(other, """
                { "prototypes": [ { "id": "box", "components": [ { "type": "Crate", "label": "tried" } ] } ] }
                """);
            File.WriteAllText(Path.Combine(dir, "main.scene.json"), """
                { "include": ["crates.json"],
                  "objects": [ { "id": "k", "components": [ { "type": "ShopKeeper", "crate": "#box" } ] } ] }
                """);
            var loader = new SceneLoader();
            // The key is the path as the main file writes it in "include"; the value is the file
            // to read in its place.
            loader.ReplacedIncludes["crates.json"] = other;
            var loaded = loader.LoadFile(new Scene(), Path.Combine(dir, "main.scene.json"));
            Assert.Equal("tried", loaded.Component<ShopKeeper>("k").crate!.label);
            // Files holds what was really read, main file first, so the replaced crates.json is
            // not in it.
            Assert.Equal([Path.Combine(dir, "main.scene.json"), other], loaded.Files);

            File.WriteAllText(other, """
                { "prototypes": [ { "id": "box", "components": [ { "type": "Crate", "lable": "typo" } ] } ] }
                """);
            // The same loader is used again after the file has changed: the replacement still
            // applies, and the file is read anew.
            var error = Assert.Throws<SceneLoadException>(() => loader.LoadFile(new Scene(), Path.Combine(dir, "main.scene.json")));
            Assert.Equal(other, error.File);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Each case pairs a bad text with a part of the message it must give. A message starts with
    /// file and line, then leads through object, component, field and list index to the cause, so
    /// 'levels'[1] is the second entry of that list. The expected part may stop early, as where the
    /// known fields are listed, so that a new field on a fixture does not break the case.
    /// </summary>
    [Theory]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"Shopkeeper"}]}]}""", "bad.json:1: object 'A', component 'Shopkeeper': unknown component type 'Shopkeeper' (did you mean 'Engine.Tests.SceneFiles.Fixtures.ShopKeeper'?)")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","cuont":1}]}]}""", "object 'A', component Engine.Tests.SceneFiles.Fixtures.ShopKeeper, field 'cuont': unknown field 'cuont' on ShopKeeper (fields: count,")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","hidden":1}]}]}""", "field 'hidden': unknown field 'hidden'")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","fixedValue":1}]}]}""", "field 'fixedValue': ShopKeeper.fixedValue is read-only")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","Secret":1}]}]}""", "'Secret' is a property of ShopKeeper; scene files set fields")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","count":"three"}]}]}""", "field 'count': wrong value type: expected a whole number, got \"three\"")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","count":2.5}]}]}""", "field 'count': wrong value type: expected a whole number, got 2.5")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","offset":[1,2]}]}]}""", "field 'offset': wrong value type: expected 3 numbers [x, y, z]")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","shape":"Cubes"}]}]}""", "field 'shape': wrong value type: expected one of None, Cube, Sphere")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","levels":[{"level":1},{"level":"x"}]}]}]}""", "field 'levels'[1], field 'level': wrong value type: expected a whole number")]
    [InlineData("""{"objects":[{"id":"a","name":"A","components":[{"type":"ShopKeeper","look":"#a"}]}]}""", "field 'look': wrong value type: '#a' names an object, the field holds a Material")]
    [InlineData("""{"assets":[{"id":"t","type":"PriceTable"}],"objects":[{"name":"A","components":[{"type":"ShopKeeper","look":"#t"}]}]}""", "field 'look': wrong value type: '#t' is a PriceTable asset, the field holds a Material")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","crate":"#ghost"}]}]}""", "object 'A', component Engine.Tests.SceneFiles.Fixtures.ShopKeeper, field 'crate': dangling reference '#ghost': no asset, prototype or object has id 'ghost'")]
    [InlineData("""{"objects":[{"name":"A","components":[{"type":"ShopKeeper","stock":["#burger"]}]}]}""", "field 'stock'[0]: dangling reference '#burger'")]
    [InlineData("""{"prototypes":[{"id":"p"}],"objects":[{"name":"A","components":[{"type":"ShopKeeper","stock":["#p"]}]}]}""", "field 'stock'[0]: '#p': prototype 'p' has no Crate component")]
    [InlineData("""{"objects":[{"id":"a","components":[{"type":"ShopKeeper","any":"#a"}]}]}""", "field 'any': '#a' names an object; say which component")]
    [InlineData("""{"objects":[{"name":"A","prototype":"#burger"}]}""", "object 'A', prototype: missing prototype '#burger': no prototype has id 'burger'")]
    [InlineData("""{"prototypes":[{"id":"p","children":[{"prototype":"#p"}]}]}""", "a prototype cannot hold an instance of a prototype")]
    [InlineData("""{"prototypes":[{"id":"p","components":[{"type":"ShopKeeper","crate":"#o"}]}],"objects":[{"id":"o","components":[{"type":"Crate"}]}]}""", "prototype 'p', component Engine.Tests.SceneFiles.Fixtures.ShopKeeper, field 'crate': dangling reference '#o': no asset, prototype or object has id 'o' (a prototype may refer to")]
    [InlineData("""{"objects":[{"name":"A","layer":"Foods"}]}""", "object 'A', layer: unknown layer \"Foods\"")]
    [InlineData("""{"objects":[{"name":"A","colour":"red"}]}""", "object 'A': unknown key 'colour' (keys: id, prototype, name,")]
    [InlineData("""{"include":["nowhere/protos.json"]}""", "bad.json:1: include: included file 'nowhere/protos.json' does not exist")]
    [InlineData("""{"object":[]}""", "bad.json:1: unknown section 'object'")]
    [InlineData("""{"assets":[{"id":"x","type":"Material"}],"objects":[{"id":"x"}]}""", "object 'x': duplicate id 'x' (first given at bad.json:1)")]
    [InlineData("{\n\"assets\": [\n  {\"id\": \"t\", \"type\": \"PriceTable\"}\n]}", "bad.json:3: asset 't': field 'entries': the table has no entry")]
    [InlineData("{\n\"objects\": [\n  {\"name\": \"A\",, }\n]}", "bad.json:3: malformed JSON:")]
    [InlineData("{\n\"objects\": [\n  {\"name\": \"A\"}\n", "bad.json:4: malformed JSON: the file ends before every '{' and '[' is closed")]
    [InlineData("{\"objects\": [],\n \"objects\": []}", "bad.json:2: malformed JSON: key \"objects\" appears twice")]
    [InlineData("", "bad.json:1: malformed JSON: the file is empty")]
    public void BadFilesFailWithOneLineNamingThePlace(string json, string expected)
    {
        var error = Assert.Throws<SceneLoadException>(() => new SceneLoader().LoadText(new Scene(), json, "bad.json"));
        // The actual message is passed along so that a failing case shows what was said instead.
        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), error.Message);
        // Holds for texts of several lines too, and for errors found while parsing the JSON.
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void LoadingIntoARunningSceneIsRefused()
    {
        var scene = new Scene();
        scene.Begin();
        // The text adds nothing, so it is the scene's having begun that is refused, not its
        // content.
        Assert.Throws<InvalidOperationException>(() => new SceneLoader().LoadText(scene, "{}"));
    }
}
