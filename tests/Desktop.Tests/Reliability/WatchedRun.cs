using System.Diagnostics;
using System.Text;
using Desktop.Tests.Support;

namespace Desktop.Tests.Reliability;

/// <summary>
/// The built game as a process whose console lines are read as they come: <c>killWhen</c> sees each line
/// on the reading thread and a true answer sends SIGKILL at once, before the next line is read.
/// </summary>
internal sealed class WatchedRun : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly Func<string, bool>? _killWhen;
    private readonly ManualResetEventSlim _killed = new();

    public WatchedRun(IEnumerable<string> args, Func<string, bool>? killWhen = null, IReadOnlyDictionary<string, string?>? environment = null)
    {
        _killWhen = killWhen;
        var start = DesktopExecutable.StartInfo(args);
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        _process = Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started");
        _process.OutputDataReceived += (_, e) => OnLine(e.Data, "");
        _process.ErrorDataReceived += (_, e) => OnLine(e.Data, "[stderr] ");
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public bool WasKilled => _killed.IsSet;

    public int ExitCode => _process.ExitCode;

    /// <summary>Every line so far, stderr lines marked "[stderr] ".</summary>
    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Waits until the process is gone; kills it after <paramref name="limit"/> and fails the test.</summary>
    public void WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game was still running after {limit.TotalSeconds} s:\n{Output}");
        }

        _process.WaitForExit(); // the last lines are read
    }

    /// <summary>Waits for a line holding <paramref name="fragment"/>.</summary>
    public bool WaitForLine(string fragment, TimeSpan limit)
    {
        var until = Stopwatch.StartNew();
        while (until.Elapsed < limit)
        {
            if (Output.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                _process.WaitForExit();
                return Output.Contains(fragment, StringComparison.Ordinal);
            }

            Thread.Sleep(5);
        }

        return false;
    }

    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
        _killed.Dispose();
    }

    private void OnLine(string? line, string mark)
    {
        if (line is null)
        {
            return;
        }

        lock (_output)
        {
            _output.Append(mark).AppendLine(line);
        }

        if (mark.Length == 0 && !_killed.IsSet && _killWhen?.Invoke(line) == true)
        {
            _killed.Set();
            try
            {
                _process.Kill(); // SIGKILL: no quit hook, no flush, no finally
            }
            catch (InvalidOperationException)
            {
                // It ended by itself first.
            }
        }
    }
}
