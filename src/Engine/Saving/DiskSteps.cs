using Microsoft.Win32.SafeHandles;

namespace Engine.Saving;

/// <summary>
/// The disk steps a safe write goes through, one call each, in this order: create the temporary file,
/// write it, sync it, rename it over the target, sync the folder that holds the new name. The store
/// takes them from here so tests can see them in order or make one fail; the game uses <see cref="Real"/>.
/// </summary>
internal class DiskSteps
{
    public static DiskSteps Real { get; } = new();

    public virtual SafeFileHandle CreateTemp(string path) =>
        File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public virtual void Write(SafeFileHandle file, ReadOnlySpan<byte> bytes) => RandomAccess.Write(file, bytes, 0);

    public virtual void SyncFile(SafeFileHandle file) => RandomAccess.FlushToDisk(file);

    public virtual void Rename(string from, string to) => File.Move(from, to, overwrite: true);

    public virtual void SyncFolder(string folder) => FolderSync.Sync(folder);
}
