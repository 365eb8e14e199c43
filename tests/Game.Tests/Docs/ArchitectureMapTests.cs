/*
 * Holds docs/ARCHITECTURE.md against the checkout in both directions, then checks the members it
 * mentions by reflection. ReadMap turns the namespace table into lists of places, and SourceFiles
 * yields each file with the namespace it declares. Both give paths relative to Root, so places and
 * files are compared as plain strings. The first test starts from the files and finds code the map
 * lacks; the second starts from the map and finds rows without code.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>
/// The map of the code in docs/ARCHITECTURE.md names every namespace with the folders (or files) it
/// lives in. Code moves; the map must move with it.
/// </summary>
public sealed partial class ArchitectureMapTests
{
    private static readonly string Root = RepoRoot();

    [Fact]
    public void EverySourceFileSitsWhereTheMapPutsItsNamespace()
    {
        var map = ReadMap();
        var misplaced = new List<string>();
        foreach (var (file, ns) in SourceFiles())
        {
            // A namespace without a row gets an empty list, so each of its files is reported.
            var places = map.TryGetValue(ns, out var listed) ? listed : [];
            // A place is either the file itself or the folder directly holding it. A file in
            // src/Engine/Core/Sub is not covered by src/Engine/Core.
            if (!places.Contains(file) && !places.Contains(Path.GetDirectoryName(file)!))
            {
                misplaced.Add($"{file} ({ns})");
            }
        }

        Assert.Empty(misplaced);
    }

    [Fact]
    public void EveryPlaceOnTheMapHoldsItsNamespace()
    {
        // Kept as a list because it is searched once per place, and SourceFiles reads the disk
        // again on each enumeration.
        var holders = SourceFiles().ToList();
        var wrong = new List<string>();
        foreach (var (ns, places) in ReadMap())
        {
            foreach (var place in places)
            {
                if (!holders.Exists(h => h.Namespace == ns && (h.File == place || Path.GetDirectoryName(h.File) == place)))
                {
                    wrong.Add($"{ns} in {place}");
                }
            }
        }

        Assert.Empty(wrong);
    }

    // A rename in the code would leave the map pointing at nothing.
    [Fact]
    public void EveryGameAndEngineMemberTheMapNamesExists()
    {
        // Types are looked up by simple name, with the arity cut off: DynamicValue`1 becomes
        // DynamicValue. Grouping is needed because types in different namespaces may share a name,
        // and ToDictionary throws on a repeated key.
        var types = typeof(GameManager).Assembly.GetTypes().Concat(typeof(Engine.Core.Scene).Assembly.GetTypes())
            .Where(t => !t.IsNested)
            .GroupBy(t => t.Name.Split('`')[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.ToList(), StringComparer.Ordinal);
        var text = File.ReadAllText(Path.Combine(Root, "docs", "ARCHITECTURE.md"));
        var checkedCount = 0;
        var missing = new List<string>();
        foreach (Match m in MemberName().Matches(text))
        {
            // Quoted names whose first part is no game or engine type, such as library calls or
            // file names, are passed over.
            if (!types.TryGetValue(m.Groups[1].Value, out var candidates))
            {
                continue;
            }

            checkedCount++;
            const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
                | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static;
            // One candidate with the member is enough. Private and static members count too, since
            // the map may describe internals.
            if (!candidates.Exists(t => t.GetMember(m.Groups[2].Value, Any).Length > 0))
            {
                missing.Add(m.Value);
            }
        }

        // Guards against a pass on nothing: if the pattern or the document's style changed, few
        // names would match and missing would be empty.
        Assert.True(checkedCount > 20, $"only {checkedCount} members checked");
        Assert.Empty(missing);
    }

    // Namespace to the places its row names. In a row, a bare name after a full path is a sibling of it
    // ("src/Engine/Core, Input" is src/Engine/Core and src/Engine/Input).
    private static Dictionary<string, List<string>> ReadMap()
    {
        var map = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var inTable = false;
        foreach (var line in File.ReadLines(Path.Combine(Root, "docs", "ARCHITECTURE.md")))
        {
            if (line.StartsWith("## ", StringComparison.Ordinal))
            {
                // Rows count only under this exact heading, and the next "## " heading ends the
                // table. A "### " heading does not.
                inTable = line == "## Namespaces and their folders";
                continue;
            }

            var cells = line.Split('|');
            // A row with two cells, "| `A.B` | `src/A` |", splits into four parts, the first and
            // last empty. The header and the dashes under it have no backtick in the first cell
            // and drop out here.
            if (!inTable || cells.Length < 4 || !cells[1].Contains('`', StringComparison.Ordinal))
            {
                continue;
            }

            var ns = cells[1].Trim().Trim('`');
            var places = new List<string>();
            // Starts empty for each row, so a bare name can never lean on a path from the row
            // above.
            string? parent = null;
            foreach (Match m in Quoted().Matches(cells[2]))
            {
                var name = m.Groups[1].Value;
                if (name.Contains('/', StringComparison.Ordinal))
                {
                    places.Add(name);
                    parent = Path.GetDirectoryName(name);
                }
                else
                {
                    Assert.True(parent is not null, $"'{name}' in the row of {ns} has no full path before it");
                    places.Add(parent + "/" + name);
                }
            }

            // A second row for the same namespace replaces the first, so all places of a namespace
            // belong in one row.
            map[ns] = places;
        }

        // Without this, a renamed heading would give an empty map, and the test that walks the map
        // would pass having checked nothing.
        Assert.NotEmpty(map);
        return map;
    }

    /// <summary>
    /// Yields lazily, one file at a time, from src and tools only; the tests' own sources are not
    /// on the map.
    /// </summary>
    private static IEnumerable<(string File, string Namespace)> SourceFiles()
    {
        foreach (var top in new[] { "src", "tools" })
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, top), "*.cs", SearchOption.AllDirectories))
            {
                var file = Path.GetRelativePath(Root, path).Replace('\\', '/');
                // Build output holds generated sources that nobody places by hand.
                if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
                {
                    continue;
                }

                var declared = Namespace().Match(File.ReadAllText(path));
                // A file with no file-scoped namespace, such as one of top-level statements, is
                // left out of both comparisons.
                if (declared.Success)
                {
                    yield return (file, declared.Groups[1].Value);
                }
            }
        }
    }

    /// <summary>
    /// Climbs from the folder of the test binaries until it meets the solution file, so the tests
    /// do not depend on the working directory. It throws when the root is reached without finding
    /// it.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Brindlecove.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Brindlecove.slnx not found above " + AppContext.BaseDirectory);
    }

    // `Type.Member`, `Type.Member()` or `Type.Member(arguments)`.
    [GeneratedRegex(@"`([A-Z]\w*)\.(\w+)(?:\([^`]*\))?`")]
    private static partial Regex MemberName();

    /// <summary>
    /// Takes the text between two backticks, which is how the table writes each place.
    /// </summary>
    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex Quoted();

    /// <summary>
    /// The semicolon is part of the match, so only the file-scoped form is seen. Multiline lets ^
    /// match at any line start, below the usings.
    /// </summary>
    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();
}
