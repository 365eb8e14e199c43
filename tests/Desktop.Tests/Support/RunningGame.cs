/*
 * Starts the game from DesktopExecutable.StartInfo and leaves it running while a test watches and
 * signals it. Both streams are read in the background; Add puts each line in the list that
 * WaitForLines polls and in the text that Output returns. A test typically waits for a line,
 * signals, then calls WaitForExit, and Dispose kills a game that is still running.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Desktop.Tests.Support;

/// <summary>The game started as its own process and left running: its console lines as they come, signals, and its end.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    /// <summary>
    /// Also the lock for _output, because the stream callbacks run on other threads than the test.
    /// </summary>
    private readonly List<string> _lines = new();

    public RunningGame(IEnumerable<string> args, IReadOnlyDictionary<string, string?> environment)
    {
        var start = DesktopExecutable.StartInfo(args);
        foreach (var (name, value) in environment)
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
        // Handlers are attached before reading begins so that no early line is lost.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_lines)
            {
                return _output.ToString();
            }
        }
    }

    /// <summary>Waits until <paramref name="count"/> console lines contain <paramref name="fragment"/>; false after a minute or when the game ended first.</summary>
    public bool WaitForLines(string fragment, int count = 1)
    {
        var until = DateTime.UtcNow.AddMinutes(1);
        while (DateTime.UtcNow < until)
        {
            lock (_lines)
            {
                // Counts lines since the start, not since this call, so waiting for a second
                // occurrence needs a count of 2.
                if (_lines.Count(l => l.Contains(fragment, StringComparison.Ordinal)) >= count)
                {
                    return true;
                }
            }

            if (_process.HasExited)
            {
                return false;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    public void Signal(int signal)
    {
        // kill returns 0 on success; SetLastError on the import keeps errno readable for the
        // message.
        if (kill(_process.Id, signal) != 0)
        {
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed: errno {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>The exit code, once the game ended by itself within a minute; fails the test otherwise.</summary>
    public int WaitForExit()
    {
        if (!_process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            Assert.Fail($"the game did not end within a minute:\n{Output}");
        }

        // The wait with a timeout can return before the output handlers have finished; this one
        // also waits for them, so Output is complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private void Add(string? line)
    {
        // Null marks the end of a stream, not an empty line.
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
            _output.AppendLine(line);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
