/*
 * Routes on the first argument: a known mode runs its own measurement and ends the process, while
 * anything else falls through to BenchmarkDotNet, which receives the arguments unchanged.
 */
using BenchmarkDotNet.Running;
using Brindlecove.Benchmarks;

if (args.Length > 0 && args[0] == "--alloc-profile")
{
    AllocationProfile.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
    return 0;
}

if (args.Length > 0 && args[0] == "--alloc-types")
{
    AllocationTypes.Run(60 * 60 * 10);
    return 0;
}

if (args.Length > 0 && args[0] == "--draw")
{
    return DrawComparison.Run(args.Length > 1 ? args[1] : null);
}

// Needs a file name as well: a bare --picture falls through to the benchmark switcher.
if (args.Length > 1 && args[0] == "--picture")
{
    return ScenePicture.Run(args[1], !args.Contains("--no-msaa"));
}

if (args.Length > 0 && args[0] == "--tail")
{
    var sync = args.Contains("--sync-saves");
    // Dropping the flag first lets it stand anywhere after --tail: "--tail --sync-saves 5 out"
    // still gives 5 minutes and the folder "out". With no number left, 30 minutes.
    var rest = args.Skip(1).Where(a => a != "--sync-saves").ToArray();
    return TailBenchmark.Run(rest.Length > 0 ? double.Parse(rest[0], System.Globalization.CultureInfo.InvariantCulture) : 30, rest.Length > 1 ? rest[1] : null, sync);
}

if (args.Length > 0 && args[0] == "--effect-latency")
{
    // The game asks for its short server buffer first thing in its Main; so must this, or it times the server's own.
    Desktop.Audio.RaylibAudio.AskForAShortBuffer();
    return EffectLatency.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 40);
}

if (args.Length > 0 && args[0] == "--served")
{
    return ServedScaling.Run();
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
