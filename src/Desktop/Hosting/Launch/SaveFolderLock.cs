using System.Security.Cryptography;
using System.Text;

namespace Desktop.Hosting.Launch;

/// <summary>
/// One game per save folder: an exclusive lock on brindlecove.lock, which the system lets go of when the
/// process ends however it ends. Two copies on one folder would write over each other's saves. Where the
/// folder holds no lock file (it takes no writes and has none yet, or something else stands at its path),
/// the lock is kept where the user can always write instead, named after the folder's real path, so every
/// copy on that folder, by whatever path it was named, meets the same lock.
/// </summary>
internal static class SaveFolderLock
{
    public const string FileName = "brindlecove.lock";

    // What the runtime reports when another process holds the lock: a sharing violation on Windows, the
    // lock's EWOULDBLOCK (Linux 11, macOS 35) elsewhere.
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), OperatingSystem.IsMacOS() ? 35 : 11];

    /// <summary>The held lock; null when another copy holds it (<paramref name="busy"/>), or when no lock can
    /// be kept anywhere (then nothing stops a second copy).</summary>
    public static FileStream? Take(string folder, out bool busy) => Take(folder, UserLockFolder(), out busy);

    public static FileStream? Take(string folder, string? userLocks, out bool busy)
    {
        var held = TryLock(Path.Combine(folder, FileName), out busy);
        if (held is not null || busy)
        {
            return held;
        }

        if (userLocks is null)
        {
            return null;
        }

        try
        {
            Directory.CreateDirectory(userLocks);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return TryLock(Path.Combine(userLocks, KeyOf(folder) + ".lock"), out busy);
    }

    /// <summary>The lock file's name for <paramref name="folder"/>: the same for every path to it.</summary>
    public static string KeyOf(string folder) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(RealPath(folder))))[..32];

    /// <summary>Where the user can always write: the session's runtime folder, else the temporary folder.</summary>
    private static string? UserLockFolder()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && Path.IsPathRooted(runtime))
        {
            return Path.Combine(runtime, "brindlecove");
        }

        return Path.Combine(Path.GetTempPath(), $"brindlecove-locks-{Environment.UserName}");
    }

    /// <summary>The folder's absolute path with every link on the way followed.</summary>
    private static string RealPath(string folder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var parent = Path.GetDirectoryName(full);
        var path = parent is null ? full : Path.Combine(RealPath(parent), Path.GetFileName(full));
        try
        {
            return new DirectoryInfo(path).ResolveLinkTarget(returnFinalTarget: true) is { } target ? RealPath(target.FullName) : path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }

    private static FileStream? TryLock(string path, out bool busy)
    {
        busy = false;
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
