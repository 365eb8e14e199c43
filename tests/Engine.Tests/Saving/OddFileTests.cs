using Engine.Saving;

namespace Engine.Tests.Saving;

/// <summary>Whatever stands at a file's path (a folder, a FIFO, a device, a link to one) is no file of the
/// store's: it is moved aside, as it is, with one line naming what it is, and the next start finds no file.</summary>
public sealed class OddFileTests : IDisposable
{
    private const string File = "save.json";
    private readonly string _folder = Directory.CreateTempSubdirectory("bc-odd-file-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("directory", "a directory")]
    [InlineData("directory with a file in it", "a directory")]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to a device", "a character device")]
    [InlineData("link to a directory", "a directory")]
    public void IsMovedAsideAsItIsWithItsRealCauseAndOnlyOnce(string kind, string what)
    {
        var path = Path.Combine(_folder, File);
        Make(kind, path);
        var store = new KeyValueStore(_folder);

        Assert.Equal(LoadOutcome.Corrupt, store.Load(File));

        Assert.Contains($"is {what}", store.LastError, StringComparison.Ordinal);
        Assert.DoesNotContain("Could not find", store.LastError, StringComparison.Ordinal);
        Assert.NotNull(store.LastQuarantinePath);
        Assert.False(System.IO.File.Exists(path) || Directory.Exists(path) || IsLink(path), "still in place");
        if (kind == "directory with a file in it")
        {
            Assert.True(System.IO.File.Exists(Path.Combine(store.LastQuarantinePath!, "inside.txt")));
        }

        // The file is the store's again: written and read back, and the next start says nothing.
        store.SetInt(File, "level", 2);
        Assert.True(store.TryWrite(File), store.LastError);
        var next = new KeyValueStore(_folder);
        Assert.Equal(LoadOutcome.Loaded, next.Load(File));
        Assert.Null(next.LastError);
    }

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(path);
                break;
            case "directory with a file in it":
                Directory.CreateDirectory(path);
                System.IO.File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");
                break;
            case "fifo":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "link to a device":
                System.IO.File.CreateSymbolicLink(path, "/dev/null");
                break;
            default:
                var target = Directory.CreateDirectory(path + "-target").FullName;
                System.IO.File.CreateSymbolicLink(path, target);
                break;
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
}
