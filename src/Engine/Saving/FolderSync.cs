using System.Runtime.InteropServices;

namespace Engine.Saving;

/// <summary>
/// Puts a folder's entries on disk (fsync on the folder). A rename is only a change to the folder: until
/// the folder is synced, a power cut can bring the old name back even though the new file's data was
/// synced. .NET opens no folder as a file, so this goes to the C library; Windows keeps renames in its
/// journal and needs none.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0;
    private const int NotSupported = 22; // EINVAL: the file system keeps no folder to sync

    public static void Sync(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        int fd;
        try
        {
            fd = Open(folder, ReadOnly);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // no GNU C library (macOS): the rename stands as it is
        }

        if (fd < 0)
        {
            // A folder that can be written but not read cannot be opened to sync: the rename stands as it is.
            return;
        }

        try
        {
            var error = FSync(fd) == 0 ? 0 : Marshal.GetLastPInvokeError();
            if (error is not (0 or NotSupported))
            {
                throw new IOException($"the folder {folder} could not be synced (error {error})");
            }
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FSync(int fd);

    [DllImport("libc.so.6", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
