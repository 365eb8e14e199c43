/*
 * Checks how command-line arguments become HostOptions and what the launcher does with arguments
 * it refuses. Some tests call HostOptions.Parse alone, whose result carries either Options or a
 * one-line Error. The others call Launcher.Run in the test process with string writers for output
 * and errors, where a refusal gives exit code 2, one error line and nothing on the output, and
 * --help gives 0.
 */
using Desktop.Hosting.Launch;
using Game.Autoplay;

namespace Desktop.Tests.Hosting.Launch;

public sealed class HostOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        var result = HostOptions.Parse(["--save-dir", "/tmp/s", "--seed", "-12", "--frames", "300", "--screenshot", "a.png", "--scene", "x.json", "--autoplay",
            "--upgrades", "u.json", "--trace", "t.jsonl"]);

        // The options are compared as a whole by value, so a misread option fails the test and so
        // does one set that was not given.
        Assert.Equal(
            new HostOptions { SaveDir = "/tmp/s", Seed = -12, Frames = 300, ScreenshotPath = "a.png", ScenePath = "x.json", Autoplay = true, UpgradesPath = "u.json", TracePath = "t.jsonl" },
            result.Options);
    }

    // The window plays at a person's pace unless told otherwise; headless runs play fast.
    [Theory]
    [InlineData(new string[0], AutoplayPace.Human)]
    [InlineData(new[] { "--headless", "--frames", "3" }, AutoplayPace.Fast)]
    [InlineData(new[] { "--autoplay-pace", "fast" }, AutoplayPace.Fast)]
    [InlineData(new[] { "--headless", "--frames", "3", "--autoplay-pace", "human" }, AutoplayPace.Human)]
    [InlineData(new[] { "--headless", "--frames", "3", "--autoplay-pace", "casual" }, AutoplayPace.Casual)]
    public void TheAutoplayPaceIsHumanInTheWindowAndFastHeadlessUnlessAsked(string[] args, AutoplayPace expected)
    {
        // --autoplay goes in front of each case, so the empty array tests autoplay in a window
        // with no pace named.
        Assert.Equal(expected, HostOptions.Parse(["--autoplay", .. args]).Options!.Pace);
    }

    [Fact]
    public void NoArgumentsMeansTheDefaultsAndAWindowThatRunsUntilClosed()
    {
        var options = HostOptions.Parse([]).Options;

        Assert.Equal(new HostOptions(), options);
        // Null means no frame limit; this is what lets the window run until it is closed.
        Assert.Null(options!.Frames);
        Assert.False(options.Headless);
    }

    /// <summary>
    /// Each expected text is only the start of the message, so the rest may change freely. Another
    /// option's name in the place of a value counts as a missing value, as in "--save-dir --frames
    /// 3", while "-3" and "-800x600" are taken as values and refused for their content. An option
    /// given twice is refused even when both values agree, as with "--frames 3 --frames 3".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "-x" }, "unknown option '-x'")]
    [InlineData(new[] { "extra" }, "unknown option 'extra'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a positive whole number")]
    [InlineData(new[] { "--seed", "1.5" }, "--seed needs a whole number")]
    [InlineData(new[] { "--save-dir", "--frames", "3" }, "--save-dir needs a value")]
    [InlineData(new[] { "--trace" }, "--trace needs a value")]
    [InlineData(new[] { "--upgrades", "--trace", "t.jsonl" }, "--upgrades needs a value")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "3", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--autoplay-pace", "slow" }, "--autoplay-pace needs human, casual or fast, not 'slow'")]
    [InlineData(new[] { "--autoplay-pace" }, "--autoplay-pace needs a value")]
    [InlineData(new[] { "--headless", "--frames", "3", "--food-icons", "a.png" }, "--food-icons needs a window")]
    [InlineData(new[] { "--window", "1280" }, "--window needs a size like 1280x800")]
    [InlineData(new[] { "--window", "1280x" }, "--window needs a size like 1280x800")]
    [InlineData(new[] { "--window", "640x480" }, "--window needs a size like 1280x800, at least 800x600")]
    [InlineData(new[] { "--window", "-800x600" }, "--window needs a size like 1280x800")]
    [InlineData(new[] { "--trace", "" }, "--trace needs a file path, not ''")]
    [InlineData(new[] { "--upgrades", " " }, "--upgrades needs a file path, not ' '")]
    [InlineData(new[] { "--food-icons", "" }, "--food-icons needs a file path")]
    [InlineData(new[] { "--export-sounds", "" }, "--export-sounds needs a folder path, not ''")]
    [InlineData(new[] { "--export-icons", "" }, "--export-icons needs a folder path")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed is given twice; give it once")]
    [InlineData(new[] { "--save-dir", "a", "--frames", "3", "--save-dir", "b" }, "--save-dir is given twice")]
    [InlineData(new[] { "--frames", "3", "--frames", "3" }, "--frames is given twice")]
    [InlineData(new[] { "--trace", "a.jsonl", "--trace", "b.jsonl" }, "--trace is given twice")]
    public void BadCommandLinesAreOneLineErrors(string[] args, string expected)
    {
        var result = HostOptions.Parse(args);

        // Options must be null on an error, so a caller cannot go on with half-read options.
        Assert.Null(result.Options);
        Assert.StartsWith(expected, result.Error);
        Assert.DoesNotContain('\n', result.Error!);
    }

    /// <summary>
    /// 800x600 is the smallest size accepted, both limits included; 640x480 is refused among the
    /// bad command lines.
    /// </summary>
    [Theory]
    [InlineData("800x600", 800, 600)]
    [InlineData("1920x800", 1920, 800)]
    public void AWindowSizeIsWidthByHeight(string value, int width, int height)
    {
        var result = HostOptions.Parse(["--window", value]);

        Assert.Equal((width, height), result.Options!.WindowSize);
    }

    [Theory]
    [InlineData("a folder", "it is a folder")]
    [InlineData("a missing folder", "does not exist")]
    public void ATraceThatCannotBeWrittenIsOneLineAndExitCodeTwoBeforeTheGameStarts(string place, string says)
    {
        var root = Directory.CreateTempSubdirectory("bc-trace-").FullName;
        try
        {
            // The folder case names root itself as the trace file; the other names a file inside a
            // folder that is never made.
            var trace = place == "a folder" ? root : Path.Combine(root, "missing", "trace.jsonl");
            var output = new StringWriter();
            var errors = new StringWriter();

            var code = Launcher.Run(["--headless", "--frames", "1", "--save-dir", Path.Combine(root, "saves"), "--trace", trace], new HostHooks(), output, errors);

            Assert.Equal(2, code);
            // Splitting drops the empty piece after the final line break, so Single counts real
            // lines.
            Assert.Contains(says, Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            Assert.Empty(output.ToString());
            // The missing save folder is the sign that the trace path was checked before the game
            // set anything up.
            Assert.False(Directory.Exists(Path.Combine(root, "saves")), "the game started");
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// An unknown option, one without its value, and a valid one whose companion --frames is absent
    /// all end the same way.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--headless")]
    public void TheLauncherAnswersBadOptionsWithExitCodeTwoAndOneLine(string arg)
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        var code = Launcher.Run([arg], new HostHooks(), output, errors);

        Assert.Equal(2, code);
        Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void HelpListsTheOptionsAndStartsNothing()
    {
        var output = new StringWriter();
        var quits = 0;

        // --help wins over the valid "--frames 2" before it; OnQuit would raise the count had a
        // run started and ended.
        var code = Launcher.Run(["--frames", "2", "--help"], new HostHooks { OnQuit = _ => quits++ }, output, new StringWriter());

        Assert.Equal(0, code);
        Assert.Equal(0, quits);
        // The names are listed by hand, so a new option is checked here only once it is added.
        foreach (var option in new[] { "--save-dir", "--seed", "--frames", "--screenshot", "--scene", "--window", "--food-icons", "--autoplay", "--headless", "--help" })
        {
            Assert.Contains(option, output.ToString(), StringComparison.Ordinal);
        }
    }
}
