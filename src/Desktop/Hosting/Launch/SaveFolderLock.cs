namespace Desktop.Hosting.Launch;

/// <summary>
/// One game per save folder: an exclusive lock on brindlecove.lock, which the system lets go of when the
/// process ends however it ends. Two copies on one folder would write over each other's saves.
/// </summary>
internal static class SaveFolderLock
{
    public const string FileName = "brindlecove.lock";

    // What the runtime reports when another process holds the lock: a sharing violation on Windows, the
    // lock's EWOULDBLOCK (Linux 11, macOS 35) elsewhere.
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), OperatingSystem.IsMacOS() ? 35 : 11];

    /// <summary>The held lock; null when another copy holds it (<paramref name="busy"/>) or when the folder
    /// cannot hold a lock file at all (a read-only folder, where no copy can write anything either).</summary>
    public static FileStream? Take(string folder, out bool busy)
    {
        busy = false;
        var path = Path.Combine(folder, FileName);
        foreach (var access in new[] { FileAccess.ReadWrite, FileAccess.Read })
        {
            try
            {
                return new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
            }
            catch (IOException ex) when (Array.IndexOf(HeldElsewhere, ex.HResult) >= 0)
            {
                busy = true;
                return null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A read-only folder: an existing lock file can still be locked for reading.
            }
        }

        return null;
    }
}
