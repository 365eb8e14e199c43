/*
 * Turns the command line into an immutable set of options that the launcher and the game host
 * read. Parse walks the arguments once, starting from the defaults and replacing the record with a
 * changed copy for each option; an option that takes a value goes through WithValue, which checks
 * and converts it. The first problem found ends the parse with a one-line error instead of
 * options. Rules that span several options are checked only after the whole line is read, so the
 * order of options does not matter to them. Nothing here touches the disk: whether a path exists
 * is left to the code that uses it.
 */
using Desktop.Hosting.Loops;
namespace Desktop.Hosting.Launch;

/// <summary>What the command line asked for. <see cref="Parse"/> turns arguments into options or a one-line error.</summary>
public sealed record HostOptions
{
    /// <summary>The scene played without --scene, in the content folder.</summary>
    public const string DefaultSceneName = "restaurant.scene.json";
    /// <summary>The host's own demo (Demo/), played with --scene only. content/demo.scene.json is the scene-file example, made of engine types only.</summary>
    public const string DemoSceneFile = "content/desktop-demo.scene.json";

    /// <summary>
    /// Launcher prints this for --help. It is kept in step with the cases in Parse and WithValue by
    /// hand: an option added there is not listed until a line is added here.
    /// </summary>
    public const string Usage =
        """
        Usage: Brindlecove.Desktop [options]
          --save-dir DIR     folder for the save file, the log and F12 screenshots
          --seed N           seed of the game's random numbers (default 0)
          --frames N         quit cleanly after N frames
          --screenshot FILE  write a PNG of the last frame before quitting
          --scene FILE       scene file to play (default restaurant.scene.json in the content folder)
          --content DIR      the content folder (default: content/ beside the executable)
          --upgrades FILE    upgrade tables to play with instead of the scene's upgrades.json
          --trace FILE       write a line of JSON per simulated minute: cash, served, lost, purchases, board
          --window WxH       open the window at this size (for example 800x600)
          --food-icons FILE  write every food's order icon side by side to a PNG (48 pixels each)
          --autoplay         the game plays itself through the same finger input a person uses
          --autoplay-pace P  human (a visible hand, drags of 0.3-0.5 s; the window's default), casual
                             (1.5-2.5 s between gestures, drags of 0.5-0.8 s, the heads in line order,
                             nothing stocked ahead, the cheapest upgrade) or fast (the headless default)
          --headless         no window: fixed 1/60 s steps for --frames frames, as fast as possible
          --export-sounds DIR  write every sound effect and one pass of the music as WAV files, then exit
          --export-icons DIR   write the game's icon as PNGs (16 to 256 pixels), .ico and .icns, then exit
          --version          print the game's version and exit
          --help             show this text
        """;

    /// <summary>
    /// Null lets GameHost look for the folder itself through SaveFolder.Find. A relative path is
    /// resolved against the working folder, and the folder is made if missing.
    /// </summary>
    public string? SaveDir { get; init; }

    public int Seed { get; init; }

    /// <summary>
    /// Null means no limit was asked for. Parse accepts only values above zero and insists on one
    /// with --headless.
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>
    /// May be relative: GameHost makes it a full path before the window opens, because the window
    /// changes the working folder.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public string? ScenePath { get; init; }

    /// <summary>The content folder asked for with --content; otherwise the one beside the executable.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Read in place of the scene's included "upgrades.json".</summary>
    public string? UpgradesPath { get; init; }

    /// <summary>Where the per-minute trace goes (see Game.Tracing.GameTrace).</summary>
    public string? TracePath { get; init; }

    /// <summary>
    /// Set by --autoplay alone: giving --autoplay-pace picks a pace but does not turn this on.
    /// </summary>
    public bool Autoplay { get; init; }

    /// <summary>The window's size in pixels when asked for; otherwise the default, fitted to the screen.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>
    /// Resolved to a full path by GameHost before the window opens, as the screenshot path is.
    /// </summary>
    public string? FoodIconsPath { get; init; }

    /// <summary>
    /// Also skips GameHost's display check and changes the default Pace to fast.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>The pace asked for with --autoplay-pace, or null for the default (see <see cref="Pace"/>).</summary>
    public Game.Autoplay.AutoplayPace? AutoplayPace { get; init; }

    /// <summary>The autoplayer's pace: as asked, else human in the window and fast headless.</summary>
    public Game.Autoplay.AutoplayPace Pace => AutoplayPace ?? (Headless ? Game.Autoplay.AutoplayPace.Fast : Game.Autoplay.AutoplayPace.Human);

    /// <summary>
    /// Launcher looks at this before ShowVersion, so with both given the help is shown.
    /// </summary>
    public bool ShowHelp { get; init; }

    public bool ShowVersion { get; init; }

    /// <summary>Where --export-icons writes the icon files; the game is not started.</summary>
    public string? ExportIconsDir { get; init; }

    /// <summary>Where --export-sounds writes the sounds; the game is not started.</summary>
    public string? ExportSoundsDir { get; init; }

    /// <summary>
    /// Returns either options or an error, which Launcher prints before exiting with the usage
    /// code. Option names match exactly, case included.
    /// </summary>
    public static OptionsResult Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        // Holds only options that take a value; a repeated flag such as --headless sets the same
        // thing again and is accepted.
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                case "--version":
                    options = options with { ShowVersion = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--save-dir" or "--screenshot" or "--scene" or "--upgrades" or "--trace" or "--seed" or "--frames" or "--window" or "--food-icons" or "--autoplay-pace" or "--export-sounds" or "--export-icons" or "--content":
                    // A following option counts as a missing value, so "--save-dir --headless"
                    // fails here instead of making a folder named --headless. A single dash
                    // passes, which lets "--seed -5" through.
                    if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        return OptionsResult.Fail($"{arg} needs a value");
                    }

                    // The last one winning would hide a typo in a long command line.
                    if (!given.Add(arg))
                    {
                        return OptionsResult.Fail($"{arg} is given twice; give it once");
                    }

                    // Moves the index onto the value, so that the loop's own step goes past it and
                    // does not read it as an option.
                    var value = args[++i];
                    var next = WithValue(options, arg, value, out var error);
                    if (next is null)
                    {
                        return OptionsResult.Fail(error);
                    }

                    options = next;
                    break;
                default:
                    // Stray words land here too: in "--scene a.json b.json" the second name is
                    // reported as unknown.
                    return OptionsResult.Fail($"unknown option '{arg}' (try --help)");
            }
        }

        // Help and version start no game, so "--headless --help" is accepted without --frames. An
        // unknown option beside them has already failed in the loop.
        if (options.ShowHelp || options.ShowVersion)
        {
            return OptionsResult.Ok(options);
        }

        // A headless run has no window to close, so the frame count is what ends it; GameHost
        // would otherwise pass 0 frames to the loop.
        if (options.Headless && options.Frames is null)
        {
            return OptionsResult.Fail("--headless needs --frames N");
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            return OptionsResult.Fail("--screenshot needs a window; it cannot be used with --headless");
        }

        if (options.Headless && options.FoodIconsPath is not null)
        {
            return OptionsResult.Fail("--food-icons needs a window; it cannot be used with --headless");
        }

        return OptionsResult.Ok(options);
    }

    /// <summary>Not empty or blank, and no character no system allows in a path.</summary>
    private static bool IsPath(string value) => value.Trim().Length > 0 && !value.Contains('\0', StringComparison.Ordinal);

    /// <summary>
    /// Returns a changed copy, or null with the reason in error; error is empty on success. The
    /// name must be one of those Parse lists as taking a value.
    /// </summary>
    private static HostOptions? WithValue(HostOptions options, string name, string value, out string error)
    {
        error = "";
        // The whole "or" list is one pattern, so the path check applies to each name in it, not
        // just the last.
        if (name is "--save-dir" or "--screenshot" or "--scene" or "--content" or "--upgrades" or "--trace" or "--food-icons"
            or "--export-sounds" or "--export-icons" && !IsPath(value))
        {
            var folder = name is "--save-dir" or "--content" or "--export-sounds" or "--export-icons";
            // A NUL character is shown as a visible \0, so the message stays readable in a
            // terminal.
            error = $"{name} needs a {(folder ? "folder" : "file")} path, not '{value.Replace("\0", "\\0", StringComparison.Ordinal)}'";
            return null;
        }

        switch (name)
        {
            case "--save-dir":
                return options with { SaveDir = value };
            case "--screenshot":
                return options with { ScreenshotPath = value };
            case "--scene":
                return options with { ScenePath = value };
            case "--content":
                return options with { ContentDir = value };
            case "--autoplay-pace":
                // Only these lowercase words match; "Human" is refused.
                switch (value)
                {
                    case "human":
                        return options with { AutoplayPace = Game.Autoplay.AutoplayPace.Human };
                    case "fast":
                        return options with { AutoplayPace = Game.Autoplay.AutoplayPace.Fast };
                    case "casual":
                        return options with { AutoplayPace = Game.Autoplay.AutoplayPace.Casual };
                    default:
                        error = $"--autoplay-pace needs human, casual or fast, not '{value}'";
                        return null;
                }

            case "--upgrades":
                return options with { UpgradesPath = value };
            case "--trace":
                return options with { TracePath = value };
            case "--export-sounds":
                return options with { ExportSoundsDir = value };
            case "--export-icons":
                return options with { ExportIconsDir = value };
            case "--food-icons":
                return options with { FoodIconsPath = value };
            case "--window":
                // "1280x800" splits into "1280" and "800". A capital X gives one part and
                // "800x600x2" gives three, so both are refused. Only plain digits parse, with no
                // sign or spaces, and 8192 is the largest side accepted.
                var parts = value.Split('x');
                if (parts.Length == 2
                    && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var width)
                    && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var height)
                    && width >= WindowLoop.MinWidth && height >= WindowLoop.MinHeight && width <= 8192 && height <= 8192)
                {
                    return options with { WindowSize = (width, height) };
                }

                error = $"--window needs a size like 1280x800, at least {WindowLoop.MinWidth}x{WindowLoop.MinHeight}, not '{value}'";
                return null;
            case "--seed":
                // A leading minus is allowed, so -5 is a valid seed; 3000000000 does not fit an
                // int and is refused.
                if (int.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var seed))
                {
                    return options with { Seed = seed };
                }

                error = $"--seed needs a whole number, not '{value}'";
                return null;
            // Only --frames gets here, as each other name Parse passes has its own case. A new
            // value option listed in Parse without a case here would be read as a frame count.
            default:
                // Digits only: "+5", "-5" and "1.5" do not parse, and "0" parses but fails the
                // check above zero.
                if (long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var frames) && frames > 0)
                {
                    return options with { Frames = frames };
                }

                error = $"--frames needs a positive whole number, not '{value}'";
                return null;
        }
    }
}
