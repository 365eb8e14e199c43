using Engine.Saving;
using Microsoft.Win32.SafeHandles;

namespace Engine.Tests.Saving;

/// <summary>Real disk steps that note each one as it happens ("sync file", "rename save.json.…tmp save.json"),
/// and can make one of them fail as a full disk or a failing device would.</summary>
internal sealed class RecordingDisk(string? failAt = null) : DiskSteps
{
    public List<string> Steps { get; } = new();

    public override SafeFileHandle CreateTemp(string path)
    {
        Note("create temp", Path.GetFileName(path));
        return base.CreateTemp(path);
    }

    public override void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes)
    {
        Note("write");
        base.Write(file, bytes);
    }

    public override void SyncFile(SafeFileHandle file)
    {
        Note("sync file");
        base.SyncFile(file);
    }

    public override void Rename(string from, string to)
    {
        Note("rename", $"{Path.GetFileName(from)} {Path.GetFileName(to)}");
        base.Rename(from, to);
    }

    public override void SyncFolder(string folder)
    {
        Note("sync folder", folder);
        base.SyncFolder(folder);
    }

    private void Note(string step, string? what = null)
    {
        Steps.Add(what is null ? step : $"{step} {what}");
        if (step == failAt)
        {
            throw new IOException($"{step} failed: Input/output error");
        }
    }
}
