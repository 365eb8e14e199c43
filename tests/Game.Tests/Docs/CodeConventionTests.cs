/*
 * Reads the repository's C# sources as text and applies two rules to them with regular
 * expressions, without a parser, so the layout of the code matters. SourceFiles supplies the text.
 * For the naming rule, TestAttributes first gathers the attribute names that mark a test, and
 * TestMethod and TestAttribute build their patterns from that set. The remaining tests run the
 * same patterns on small samples, so a change to a pattern is checked apart from the state of the
 * checkout.
 */
using System.Text.RegularExpressions;

namespace Game.Tests.Docs;

/// <summary>
/// The conventions the compiler cannot check, read from the sources of the whole checkout: one type per
/// file, and test names written as PascalCase sentences under every test attribute (xunit's own and the
/// tests' attributes made from them).
/// </summary>
public sealed partial class CodeConventionTests
{
    private static readonly string Root = RepoRoot();

    [Fact]
    public void EverySourceFileDeclaresOneTopLevelType()
    {
        var crowded = new List<string>();
        // Each folder named here must exist, because enumerating a missing one throws.
        foreach (var (file, text) in SourceFiles("src", "tools", "bench", "tests"))
        {
            var types = TopLevelType().Matches(text).Select(m => m.Groups[1].Value).ToList();
            if (types.Count > 1)
            {
                crowded.Add($"{file}: {string.Join(", ", types)}");
            }
        }

        Assert.True(crowded.Count == 0, "Give each type its own file:\n" + string.Join("\n", crowded));
    }

    [Fact]
    public void TestNamesArePascalCaseSentences()
    {
        var sources = SourceFiles("tests").ToList();
        // The attributes are gathered from all test sources before any file is checked, since one
        // file may use an attribute that another declares.
        var attributes = TestAttributes(sources.Select(s => s.Text));
        var wrong = new List<string>();
        foreach (var (file, text) in sources)
        {
            var tests = TestMethod(attributes).Matches(text);
            // One pattern counts the test attributes, the other the tests whose names could be
            // read. If they differ, some test would have slipped past the rule unseen, so the file
            // fails here.
            Assert.True(tests.Count == TestAttribute(attributes).Matches(text).Count, $"{file}: a test whose name this check cannot read");
            foreach (Match test in tests)
            {
                var name = test.Groups[1].Value;
                if (name.Contains('_') || !char.IsUpper(name[0]))
                {
                    wrong.Add($"{file}: {name}");
                }
            }
        }

        Assert.True(wrong.Count == 0, "Name tests in PascalCase without underscores:\n" + string.Join("\n", wrong));
    }

    /// <summary>
    /// The rows cover an indented nested class (1), an attribute line above an enum with a class
    /// after it (2), a record struct with a delegate (2), and the word class inside a doc comment
    /// (1).
    /// </summary>
    [Theory]
    [InlineData("namespace A;\n\npublic sealed class One\n{\n    private sealed class Nested\n    {\n    }\n}\n", 1)]
    [InlineData("namespace A;\n\n[Flags]\ninternal enum One\n{\n}\n\ninternal static class Two\n{\n}\n", 2)]
    [InlineData("namespace A;\n\npublic readonly record struct One(int X);\n\npublic delegate void Two();\n", 2)]
    [InlineData("namespace A;\n\n/// <summary>A class of its own.</summary>\npublic partial class One\n{\n}\n", 1)]
    public void TheTypeCountSeesOnlyTopLevelDeclarations(string source, int expected)
    {
        Assert.Equal(expected, TopLevelType().Matches(source).Count);
    }

    /// <summary>
    /// The samples write line ends as \n, so in this file each stays on one line that begins with
    /// [InlineData. The naming test therefore does not take the underscored sample for a real test.
    /// </summary>
    [Theory]
    [InlineData("    [Fact]\n    public void A_sentence_with_underscores()\n", "A_sentence_with_underscores")]
    [InlineData("    [Theory]\n    [InlineData(\"[x]\")]\n    // a row's reason\n    [InlineData(2)]\n    public async Task PascalCase(int x)\n", "PascalCase")]
    public void TheTestNameIsReadPastItsDataRows(string source, string expected)
    {
        Assert.Equal(expected, Assert.Single(TestMethod(["Fact", "Theory"]).Matches(source)).Groups[1].Value);
    }

    // A test under an attribute of the tests' own must be read as one, however far it is derived.
    [Fact]
    public void TestAttributesMadeFromXunitsAreSeen()
    {
        string[] sources =
        [
            "public sealed class WindowFactAttribute : FactAttribute\n{\n}\n",
            "internal class SlowTheoryAttribute : TheoryAttribute\n{\n}\n",
            "public sealed class VerySlowTheory : SlowTheoryAttribute\n{\n}\n",
            "public sealed class NotATestAttribute : Attribute\n{\n}\n",
        ];

        var attributes = TestAttributes(sources);

        // VerySlowTheory is found through SlowTheory and has no Attribute suffix. NotATest stays
        // out because its base is not a test attribute.
        Assert.Equal(["Fact", "SlowTheory", "Theory", "VerySlowTheory", "WindowFact"], attributes.Order(StringComparer.Ordinal));
        // Arguments after the attribute's name must not hide the test.
        var test = TestMethod(attributes).Match("    [WindowFact(Timeout = 5)]\n    public void Opens_a_window()\n");
        Assert.Equal("Opens_a_window", test.Groups[1].Value);
    }

    /// <summary>xunit's test attributes and every attribute class in <paramref name="sources"/> derived from one, named as they are written on a test.</summary>
    private static HashSet<string> TestAttributes(IEnumerable<string> sources)
    {
        var names = new HashSet<string>(StringComparer.Ordinal) { "Fact", "Theory" };
        var bases = sources.SelectMany(s => DerivedClass().Matches(s)).Select(m => (Name: Short(m.Groups[1].Value), Base: Short(m.Groups[2].Value))).ToList();
        // Repeats until a pass adds nothing, so the order of declarations does not matter. If
        // VerySlowTheory is listed before SlowTheory, the first pass adds SlowTheory and the
        // second adds VerySlowTheory.
        var grown = true;
        while (grown)
        {
            grown = false;
            foreach (var (name, baseName) in bases)
            {
                // The |= operator evaluates its right side even when grown is already true, so no
                // addition is skipped. Add returns false for a name already present, which is what
                // ends the loop.
                grown |= names.Contains(baseName) && names.Add(name);
            }
        }

        return names;
    }

    /// <summary>
    /// C# lets WindowFactAttribute be written as [WindowFact], so classes and their bases are
    /// compared in the short form.
    /// </summary>
    private static string Short(string name) => name.EndsWith("Attribute", StringComparison.Ordinal) ? name[..^"Attribute".Length] : name;

    private static string AnyOf(IEnumerable<string> attributes) => string.Join("|", attributes.Select(Regex.Escape));

    /// <summary>
    /// Matches the attribute's line, then any lines starting with [ or //, then a public method,
    /// and captures its name. The \b keeps Fact from matching Factory. The return type may hold
    /// only word characters and angle brackets; with any other the test is not matched, and the
    /// count check reports it.
    /// </summary>
    private static Regex TestMethod(IEnumerable<string> attributes) =>
        new(@"^\s*\[(?:" + AnyOf(attributes) + @")\b[^\n]*\n(?:\s*(?:\[|//)[^\n]*\n)*\s*public\s+(?:async\s+)?[\w<>]+\s+(\w+)\s*\(", RegexOptions.Multiline);

    /// <summary>
    /// The same opening as TestMethod without the rest. The two must change together, or their
    /// counts stop being comparable.
    /// </summary>
    private static Regex TestAttribute(IEnumerable<string> attributes) =>
        new(@"^\s*\[(?:" + AnyOf(attributes) + @")\b", RegexOptions.Multiline);

    // File-scoped namespaces put every top-level declaration at the start of a line; nested ones are indented.
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|partial|readonly|unsafe|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    /// <summary>
    /// Captures the first word after the colon, where C# requires the base class to stand ahead of
    /// interfaces.
    /// </summary>
    [GeneratedRegex(@"\bclass\s+(\w+)\s*:\s*(\w+)")]
    private static partial Regex DerivedClass();

    /// <summary>
    /// Reads each file only as the caller reaches it, so callers needing the texts twice make a
    /// list first.
    /// </summary>
    private static IEnumerable<(string File, string Text)> SourceFiles(params string[] tops)
    {
        foreach (var top in tops)
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(Root, top), "*.cs", SearchOption.AllDirectories))
            {
                var file = Path.GetRelativePath(Root, path).Replace('\\', '/');
                if (!file.Contains("/obj/", StringComparison.Ordinal) && !file.Contains("/bin/", StringComparison.Ordinal))
                {
                    yield return (file, File.ReadAllText(path));
                }
            }
        }
    }

    /// <summary>
    /// Looks for the solution file upward from the test binaries, so the result is the same from
    /// any working directory.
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

        throw new DirectoryNotFoundException("Brindlecove.slnx not found above the test assembly");
    }
}
