/*
 * Checks that a save folder admits one holder at a time, whether its lock lies in the folder or in
 * the fallback folder passed as userLocks. Both tests try again while a lock is held and expect to
 * be told it is busy. The using declarations release the locks before Dispose deletes the
 * temporary root.
 */
using Desktop.Hosting.Launch;

namespace Desktop.Tests.Hosting.Launch;

public sealed class SaveFolderLockTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("bc-lock-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void WhereTheFolderHoldsNoLockFileASecondCopyStillFindsTheGameRunning()
    {
        // The folder cannot hold its lock file (as one that takes no writes cannot): a folder is in its place.
        var saves = Directory.CreateDirectory(Path.Combine(_root, "saves")).FullName;
        var userLocks = Path.Combine(_root, "user");
        Directory.CreateDirectory(Path.Combine(saves, SaveFolderLock.FileName));

        using var first = SaveFolderLock.Take(saves, userLocks, out var firstBusy);
        Assert.NotNull(first);
        Assert.False(firstBusy);

        // The same folder by another path: through a link.
        var link = Path.Combine(_root, "link");
        // The link replaces the parent, not the folder itself, so a link higher up the path must
        // not hide that both paths lead to one folder.
        Directory.CreateSymbolicLink(link, Path.GetDirectoryName(saves)!);
        var second = SaveFolderLock.Take(Path.Combine(link, Path.GetFileName(saves)), userLocks, out var secondBusy);

        Assert.Null(second);
        Assert.True(secondBusy);
        // The using declaration disposes this lock again at the end, so Dispose has to bear a
        // second call.
        first!.Dispose();
        using var third = SaveFolderLock.Take(saves, userLocks, out var thirdBusy);
        Assert.NotNull(third);
    }

    [Fact]
    public void AWritableFolderKeepsItsLockInItself()
    {
        var userLocks = Path.Combine(_root, "user");
        using var held = SaveFolderLock.Take(_root, userLocks, out _);
        Assert.Equal(Path.Combine(_root, SaveFolderLock.FileName), held!.Name);
        SaveFolderLock.Take(_root, userLocks, out var busy);
        Assert.True(busy);
        // Neither the successful take nor the refused one may create the fallback folder when the
        // save folder can hold its own lock.
        Assert.False(Directory.Exists(userLocks));
    }
}
