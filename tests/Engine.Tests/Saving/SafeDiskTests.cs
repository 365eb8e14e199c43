/*
 * Checks SafeDisk against a real temporary folder: the order of its disk steps, what is left when
 * one of them fails, how a bad file is moved aside and which temporary files are cleaned up. xUnit
 * makes a new instance for each test, so each has its own folder, which Dispose deletes with
 * whatever remains in it. Where order or failure matters, a RecordingDisk is put in SafeDisk.Steps
 * before the write; it still does the real steps, so both its log and the resulting files can be
 * checked.
 */
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class SafeDiskTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-safe-disk-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void AWriteIsSyncedBeforeItsRenameAndTheFolderIsSyncedAfterIt()
    {
        var disk = new SafeDisk(_folder);
        var steps = new RecordingDisk();
        disk.Steps = steps;
        // Asked for before the write, yet equal to the name the write then uses: TempPathOf has to
        // answer the same for the same file.
        var temp = Path.GetFileName(disk.TempPathOf("save.json"));

        Assert.Null(disk.Write("save.json", "{}"u8.ToArray()));

        // Synced bytes before the rename mean a power cut cannot put the real name on missing
        // content; the folder sync then makes the rename itself last.
        Assert.Equal(
            [$"create temp {temp}", "write", "sync file", $"rename {temp} save.json", $"sync folder {_folder}"],
            steps.Steps);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(_folder, "save.json")));
    }

    [Fact]
    public void AWriteThroughALinkRenamesInTheTargetsFolderAndSyncsThatFolder()
    {
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        var real = Path.Combine(elsewhere, "real.json");
        File.WriteAllText(real, "old");
        var saves = Directory.CreateDirectory(Path.Combine(_folder, "saves")).FullName;
        // Link and target are in different folders, so a rename inside "saves" would replace the
        // link and leave real.json old.
        File.CreateSymbolicLink(Path.Combine(saves, "save.json"), real);
        var disk = new SafeDisk(saves);
        var steps = new RecordingDisk();
        disk.Steps = steps;

        Assert.Null(disk.Write("save.json", "new"u8.ToArray()));

        Assert.Contains(steps.Steps, s => s.StartsWith("rename real.json.", StringComparison.Ordinal) && s.EndsWith(" real.json", StringComparison.Ordinal));
        Assert.Equal($"sync folder {elsewhere}", steps.Steps[^1]);
        // ResolveLinkTarget gives null for an ordinary file, so this fails if the write replaced
        // the link.
        Assert.NotNull(File.ResolveLinkTarget(Path.Combine(saves, "save.json"), returnFinalTarget: false));
        Assert.Equal("new", File.ReadAllText(real));
    }

    [Theory]
    [InlineData("create temp", "old")]
    [InlineData("write", "old")]
    [InlineData("sync file", "old")]
    [InlineData("rename", "old")]
    [InlineData("sync folder", "new")]
    public void AFailingStepIsReportedAndLeavesTheOldFileOrTheNewOneAndNoTemporaryFile(string failing, string left)
    {
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "old");
        // RecordingDisk throws before it does the named step. Only "sync folder" comes after the
        // rename, so in that case the new bytes are already in place although an error is
        // reported.
        var disk = new SafeDisk(_folder) { Steps = new RecordingDisk(failAt: failing) };

        var error = disk.Write("save.json", "new"u8.ToArray());

        Assert.Contains($"{failing} failed", error, StringComparison.Ordinal);
        Assert.Equal(left, File.ReadAllText(path));
        Assert.Equal(["save.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ABadFileIsMovedAsideWithItsBytesUnderAFreeName()
    {
        var path = Path.Combine(_folder, "save.json");
        File.WriteAllText(path, "damaged");
        // The name for a moved file holds its last write time in UTC, so a fixed time makes it
        // predictable. That name is already taken by "earlier", hence the "-1" expected below.
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 5, 4, 3, 2, 1, DateTimeKind.Utc));
        File.WriteAllText(path + ".corrupt-20260504-030201", "earlier");
        var disk = new SafeDisk(_folder);

        var result = disk.Quarantine(path, "damaged", readable: true);

        Assert.False(result.Refused);
        Assert.Equal(path + ".corrupt-20260504-030201-1", result.MovedTo);
        Assert.Equal("damaged", File.ReadAllText(result.MovedTo!));
        Assert.Equal("earlier", File.ReadAllText(path + ".corrupt-20260504-030201"));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void ADeadWritersTemporaryFileIsRemovedAndALiveOnesIsKept()
    {
        var disk = new SafeDisk(_folder);
        var path = Path.Combine(_folder, "save.json");
        // This name belongs to the running test process, so its writer counts as alive.
        var live = disk.TempPathOf("save.json");
        // No process has a number this high.
        var dead = $"{path}.{int.MaxValue}-1.tmp";
        File.WriteAllText(live, "");
        File.WriteAllText(dead, "");

        disk.RemoveDeadWritersTemps(path);

        Assert.True(File.Exists(live));
        Assert.False(File.Exists(dead));
    }
}
