/*
 * Turns command-line arguments into an immutable set of options, or into one line of error text.
 * Parse starts from the property defaults and walks the arguments once, replacing its record with
 * a changed copy for each option it accepts and stopping at the first argument it cannot use. Only
 * the form of a value is checked here, not whether a file or folder exists. The usage text repeats
 * the defaults by hand, so a changed initializer needs a changed line there too.
 */
using System.Globalization;

namespace Balance;

/// <summary>What the balance report was asked for. <see cref="Parse"/> turns arguments into options or a one-line error.</summary>
internal sealed record BalanceOptions
{
    public const string Usage =
        """
        Usage: dotnet run -c Release --project tools/Balance -- --out DIR [options]
          --out DIR         folder for report.md, the plots and each game's save folder and trace (required)
          --seeds N         games to play, seeds 1 to N (default 16)
          --minutes N       simulated minutes per game (default 180)
          --upgrades FILE   play against these upgrade tables instead of content/upgrades.json
          --scene FILE      play this restaurant scene instead of content/restaurant.scene.json
          --compare DIR2    put an earlier run's report beside this one (DIR2 holds its games/)
          --jobs N          games at a time (default: one per core)
          --pace PACE       the autoplayer's pace: human, casual or fast, passed on as --autoplay-pace (default human)
          --game FILE       the game's Brindlecove.Desktop.dll (default: the one built with this tool)
          --after-last N    report each game only up to N minutes after its last purchase
          --goal-window N   a goal counts as reached when reached within N minutes of being offered (default 45)
          --last-level      also play the seeds once per capacity table with its last level taken away
                            (DIR/last-level/without-TABLE) and report what each last level does
          --report-only     play nothing: report on the games already in DIR (and DIR/last-level)
          --help            show this text
        """;

    public string? OutDir { get; init; }

    public int Seeds { get; init; } = 16;

    public int Minutes { get; init; } = 180;

    public string? UpgradesPath { get; init; }

    public string? ScenePath { get; init; }

    public string? CompareDir { get; init; }

    public int Jobs { get; init; } = Environment.ProcessorCount;

    public string Pace { get; init; } = "human";

    public string? GamePath { get; init; }

    /// <summary>
    /// Null means no cut: BalanceTool then reports each game to its end. Parse never stores zero or
    /// less here.
    /// </summary>
    public int? AfterLast { get; init; }

    public int GoalWindow { get; init; } = 45;

    public bool ReportOnly { get; init; }

    public bool LastLevel { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>
    /// Exactly one side of the result is meaningful: Options is null on failure and Error says why,
    /// otherwise Error is empty. An option given twice keeps its later value, since each match
    /// overwrites the property.
    /// </summary>
    public static (BalanceOptions? Options, string Error) Parse(IReadOnlyList<string> args)
    {
        var options = new BalanceOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }

            if (arg == "--report-only")
            {
                options = options with { ReportOnly = true };
                continue;
            }

            if (arg == "--last-level")
            {
                options = options with { LastLevel = true };
                continue;
            }

            // Names that pass this gate take a value. A name added here also needs a case in the
            // switch below, or its value is parsed as a number.
            if (arg is not ("--out" or "--seeds" or "--minutes" or "--upgrades" or "--scene" or "--compare" or "--jobs" or "--pace" or "--game" or "--after-last" or "--goal-window"))
            {
                return (null, $"unknown option '{arg}' (try --help)");
            }

            // A next argument starting with two dashes counts as a missing value, so "--out
            // --seeds 4" reports that --out needs one. A single dash gets through: "--seeds -5" is
            // turned down later, by the number check.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                return (null, $"{arg} needs a value");
            }

            // Advancing i here consumes the value, so the loop goes on with the argument after it.
            var value = args[++i];
            switch (arg)
            {
                case "--out":
                    options = options with { OutDir = value };
                    break;
                case "--upgrades":
                    options = options with { UpgradesPath = value };
                    break;
                case "--scene":
                    options = options with { ScenePath = value };
                    break;
                case "--compare":
                    options = options with { CompareDir = value };
                    break;
                case "--pace":
                    if (value is not ("human" or "casual" or "fast"))
                    {
                        return (null, $"--pace needs human, casual or fast, not '{value}'");
                    }

                    options = options with { Pace = value };
                    break;
                case "--game":
                    options = options with { GamePath = value };
                    break;
                default:
                    // NumberStyles.None admits digits only, so "+5", "1,000" and "-3" fail to
                    // parse, as does anything above 2147483647. "0" parses and is stopped by the
                    // second test.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number <= 0)
                    {
                        return (null, $"{arg} needs a positive whole number, not '{value}'");
                    }

                    // The last arm stands for --jobs, the one numeric name left. Another numeric
                    // option needs its own arm, or it would set Jobs.
                    options = arg switch
                    {
                        "--seeds" => options with { Seeds = number },
                        "--minutes" => options with { Minutes = number },
                        "--after-last" => options with { AfterLast = number },
                        "--goal-window" => options with { GoalWindow = number },
                        _ => options with { Jobs = number },
                    };
                    break;
            }
        }

        // Tested after the loop so that --out may stand anywhere and --help works without it. A
        // bad argument still wins over --help, because the loop has already returned its error.
        if (!options.ShowHelp && options.OutDir is null)
        {
            return (null, "--out DIR is needed (try --help)");
        }

        return (options, "");
    }
}
