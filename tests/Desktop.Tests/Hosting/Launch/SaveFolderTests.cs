/*
 * Covers the choice of the save folder and the move from an old one. SaveFolder.For gets its
 * variables and its system lookup through delegates, so the process environment plays no part,
 * while MoveOnce works on real files under a temporary root. MoveOnce returns the folder to use
 * and hands out a message, which is null when no move was tried.
 */
using Desktop.Hosting.Launch;
using Desktop.Tests.Support;

namespace Desktop.Tests.Hosting.Launch;

/// <summary>Each system keeps the game's files where it expects a program's data; a save in the old place moves over once.</summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly TempFolder _root = new();

    public void Dispose() => _root.Dispose();

    [Theory]
    [InlineData(SaveFolder.Kind.Linux, "/home/ann", "/srv/xdg", null, "/srv/xdg/brindlecove")]
    [InlineData(SaveFolder.Kind.Linux, "/home/ann", null, null, "/home/ann/.local/share/brindlecove")]
    [InlineData(SaveFolder.Kind.Linux, "/home/ann", "relative/xdg", null, "/home/ann/.local/share/brindlecove")]
    [InlineData(SaveFolder.Kind.MacOs, "/Users/ann", "/srv/xdg", null, "/Users/ann/Library/Application Support/Brindlecove")]
    [InlineData(SaveFolder.Kind.Windows, "/home/ignored", "/srv/xdg", "/C/Users/ann/AppData/Local", "/C/Users/ann/AppData/Local/Brindlecove")]
    public void EachSystemHasItsOwnPlace(SaveFolder.Kind kind, string home, string? xdg, string? localAppData, string expected)
    {
        string? Env(string name) => name switch { "HOME" => home, "XDG_DATA_HOME" => xdg, "LOCALAPPDATA" => localAppData, _ => null };

        // The system lookup gives null, so each expected path comes from the variables alone. A
        // relative XDG_DATA_HOME such as "relative/xdg" is passed over in favour of .local/share
        // under HOME, and the macOS and Windows rows ignore the variable even when it is absolute.
        Assert.Equal(expected, SaveFolder.For(kind, Env, static () => null));
    }

    [Fact]
    public void WindowsWithoutLocalAppDataAsksTheSystemAndWithNeitherHasNoPlace()
    {
        // With LOCALAPPDATA unset, the second delegate supplies the base that the folder name is
        // joined to.
        Assert.Equal(Path.Combine("/C/Local", "Brindlecove"), SaveFolder.For(SaveFolder.Kind.Windows, static _ => null, static () => "/C/Local"));
        Assert.Null(SaveFolder.For(SaveFolder.Kind.Windows, static _ => null, static () => ""));
    }

    [Fact]
    public void AnOldSaveMovesOverWithEverythingBesideItWhenTheNewFolderIsMissing()
    {
        var old = Folder("old", ("brindlecove.json", "save"), ("settings.json", "settings"), ("board.json", "board"), ("brindlecove.log", "log"));
        // The parent "new" does not exist either, so the move has to make it first.
        var fresh = Path.Combine(_root.Path, "new", "Brindlecove");

        var used = SaveFolder.MoveOnce(old, fresh, out var moved);

        Assert.Equal(fresh, used);
        Assert.Equal($"The save folder moved from {old} to {fresh}", moved);
        Assert.False(Directory.Exists(old));
        Assert.Equal("save", File.ReadAllText(Path.Combine(fresh, "brindlecove.json")));
        // GetFiles promises no order, hence the sort. Comparing the whole list shows that no file
        // was lost or added.
        Assert.Equal(["board.json", "brindlecove.json", "brindlecove.log", "settings.json"], Directory.GetFiles(fresh).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void NothingMovesWhenTheNewFolderHoldsAnythingOrTheOldHoldsNoSave(bool newHoldsAFile, bool oldHasASave)
    {
        // Each row breaks one condition of the move. With (true, true) there is an old save, but
        // the new folder already holds one; with (false, false) the new folder is missing, but the
        // old one holds only settings.json.
        var old = oldHasASave ? Folder("old", ("brindlecove.json", "old save")) : Folder("old", ("settings.json", "old settings"));
        var fresh = newHoldsAFile ? Folder("new", ("brindlecove.json", "new save")) : Path.Combine(_root.Path, "new");

        var used = SaveFolder.MoveOnce(old, fresh, out var moved);

        Assert.Equal(fresh, used);
        // Null sets this case apart from a failed move, which also leaves the old files in place
        // but fills in a message.
        Assert.Null(moved);
        Assert.True(Directory.EnumerateFiles(old).Any());
    }

    [Fact]
    public void AMoveThatCannotBeMadeLeavesTheGameOnTheOldFolderWhole()
    {
        var old = Folder("old", ("brindlecove.json", "save"), ("settings.json", "settings"));
        // A folder cannot be created beneath a file, so the move fails whatever rights the test
        // runs with.
        File.WriteAllText(Path.Combine(_root.Path, "blocker"), "a file where the new folder's parent should be");
        var fresh = Path.Combine(_root.Path, "blocker", "Brindlecove");

        var used = SaveFolder.MoveOnce(old, fresh, out var moved);

        Assert.Equal(old, used);
        // Only the start of the message is fixed; what follows the two paths is left open.
        Assert.StartsWith($"The save folder could not be moved from {old} to {fresh}", moved);
        Assert.Equal("save", File.ReadAllText(Path.Combine(old, "brindlecove.json")));
        Assert.Equal("settings", File.ReadAllText(Path.Combine(old, "settings.json")));
    }

    /// <summary>
    /// Writes the given files into a folder under the root and returns its full path, which the
    /// tests pass on as the old or new folder.
    /// </summary>
    private string Folder(string name, params (string File, string Text)[] files)
    {
        var folder = Path.Combine(_root.Path, name);
        Directory.CreateDirectory(folder);
        foreach (var (file, text) in files)
        {
            File.WriteAllText(Path.Combine(folder, file), text);
        }

        return folder;
    }
}
