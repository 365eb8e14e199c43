/*
 * Runs the restaurant fixture for a fixed number of frames and prints how many bytes each phase
 * allocates, with rough times and garbage collections. Within a frame the thread's allocation
 * counter is read around the player and kitchen ticks, the step and the summary, so the
 * differences split the bytes by phase. Step bytes are then filed by whether the scene's object
 * count grew. The totals live in locals and are printed after the loop.
 */
using System.Globalization;

namespace Brindlecove.Benchmarks;

/// <summary>
/// Where the restaurant frame's bytes go: allocation of the autoplayer's tick and of the step, frame by
/// frame, with frames that created objects (customers or foods copied from their prototypes) counted apart.
/// </summary>
public static class AllocationProfile
{
    /// <summary>
    /// 7,200 frames: two minutes of play at 60 frames a second.
    /// </summary>
    private const int Frames = 60 * 120;

    public static void Run(int copies)
    {
        using var fixture = RestaurantFixture.Create(copies);
        Console.WriteLine(fixture.Describe());
        long tickBytes = 0, stepBytes = 0, spawnBytes = 0, quietBytes = 0;
        int spawnFrames = 0, quietFrames = 0, quietAllocating = 0, tickAllocating = 0;
        var worstQuiet = 0L;
        // Bytes and frame counts share their keys and are updated together, so the report can look
        // up one by the other's key.
        var kinds = new Dictionary<string, long>();
        var kindFrames = new Dictionary<string, int>();
        var tickTime = TimeSpan.Zero;
        long summaryBytes = 0;
        var stepTime = TimeSpan.Zero;
        // What the garbage costs the player: collections and the time the runtime paused for them.
        var gen0 = GC.CollectionCount(0);
        // A collection of a higher generation also counts for the lower ones: one gen2 collection
        // raises all three counters. The baselines are taken after the fixture is built, which
        // keeps its setup out of the differences.
        var gen1 = GC.CollectionCount(1);
        var gen2 = GC.CollectionCount(2);
        var paused = GC.GetTotalPauseDuration();
        for (var i = 0; i < Frames; i++)
        {
            // Object count, log length and finger state are read before the ticks, because a tick
            // can change them too (the kitchen instantiates foods).
            var objects = fixture.Scene.Objects.Count;
            var logs = fixture.Scene.Log.Entries.Count;
            var wasDown = fixture.Scene.Input.GetFinger(Game.Autoplay.Autoplayer.DefaultFinger).IsDown;
            var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // Counts this thread's allocations only; work done on other threads does not show up
            // in these figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            fixture.Player.Tick();
            fixture.Kitchen?.Tick();
            var mid = GC.GetAllocatedBytesForCurrentThread();
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            fixture.Scene.Step(RestaurantFixture.FrameSeconds);
            var after = GC.GetAllocatedBytesForCurrentThread();
            fixture.Summary.Observe();
            summaryBytes += GC.GetAllocatedBytesForCurrentThread() - after;
            tickTime += System.Diagnostics.Stopwatch.GetElapsedTime(t0, t1);
            stepTime += System.Diagnostics.Stopwatch.GetElapsedTime(t1);
            tickBytes += mid - before;
            stepBytes += after - mid;
            tickAllocating += mid > before ? 1 : 0;
            // Net growth over ticks and step together: a frame that creates one object and
            // destroys two counts as quiet, and its key says "objects destroyed". Only the step's
            // bytes are filed here; the ticks' bytes stay in tickBytes.
            var spawned = fixture.Scene.Objects.Count > objects;
            if (spawned)
            {
                spawnFrames++;
                spawnBytes += after - mid;
            }
            else
            {
                quietFrames++;
                quietBytes += after - mid;
                quietAllocating += after > mid ? 1 : 0;
                if (after > mid)
                {
                    var removed = fixture.Scene.Objects.Count < objects;
                    var logged = fixture.Scene.Log.Entries.Count > logs;
                    var isDown = fixture.Scene.Input.GetFinger(Game.Autoplay.Autoplayer.DefaultFinger).IsDown;
                    var finger = wasDown == isDown ? (isDown ? " finger held" : " finger up") : isDown ? " finger pressed" : " finger released";
                    // Built after the last counter reading, so the strings made here are charged
                    // to no phase. A frame that logs while the finger stays down gives " logged
                    // finger held".
                    var key = (removed ? "objects destroyed" : "") + (logged ? " logged" : "") + finger;
                    kinds[key] = kinds.GetValueOrDefault(key) + (after - mid);
                    kindFrames[key] = kindFrames.GetValueOrDefault(key) + 1;
                }
                worstQuiet = Math.Max(worstQuiet, after - mid);
            }
        }

        // Read before the report is formatted, so pauses caused by printing are left out.
        var pausedDuring = GC.GetTotalPauseDuration() - paused;
        Console.WriteLine(fixture.Describe());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"garbage collections in {Frames} frames: gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}; paused {pausedDuring.TotalMilliseconds:0.000} ms in all"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mean time per frame (rough, not a benchmark): tick {tickTime.TotalMicroseconds / Frames:0.0} µs, step {stepTime.TotalMicroseconds / Frames:0.0} µs"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Frames} frames: summary {summaryBytes / (double)Frames:0} B/frame on average; autoplayer tick {tickBytes / (double)Frames:0} B/frame on average ({tickAllocating} frames allocating); step {stepBytes / (double)Frames:0} B/frame on average"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step, frames that created objects: {spawnFrames}, {(spawnFrames == 0 ? 0 : spawnBytes / spawnFrames):0} B each on average"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step, allocating frames without new objects by what else happened: {string.Join("; ", kinds.Select(k => $"'{k.Key}' {kindFrames[k.Key]} frames {k.Value} B"))}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"step, other frames: {quietFrames}, {(quietFrames == 0 ? 0 : quietBytes / (double)quietFrames):0.0} B each on average, {quietAllocating} of them allocating, worst {worstQuiet} B"));
    }
}
