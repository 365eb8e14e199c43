/*
 * Starts the real game executable on awkward arguments, files, accounts and disks, and checks its
 * exit code, its console text and, in most cases, what is left on disk. Cases are delegates in
 * three dictionaries, grouped by what they ask of the machine; each theory receives a case name,
 * creates a temporary folder and runs the delegate found under that name. A delegate prepares the
 * folder, runs the game through Game or Finish and asserts on the result. Order matters in the
 * preparation: a good save is written first, and only then are owners changed, disks filled or
 * mounts made read-only.
 */
using System.Diagnostics;
using Desktop.Tests.Support;
using Engine.Core;
using Engine.Saving;
using Game.Common.Data.Saving;
using Game.Tests.Reliability;

namespace Desktop.Tests.Reliability;

/// <summary>
/// The game started on places and arguments it cannot use as they are: options with empty values, save
/// and scene paths that are not regular files, scenes that lack what the game needs, saves that cannot
/// be read or moved, folders and disks that refuse writes, an account with no home. Each ends in one line
/// and a failing exit code, or in a game that plays on and keeps the player's file, within a minute.
/// </summary>
public sealed class BadPlaceTests
{
    /// <summary>
    /// The key is both the name the test runner shows and the lookup key, so it must be unique.
    /// These cases need no second user and no mount, but they do rely on mkfifo, symbolic links and
    /// device files.
    /// </summary>
    private static readonly Dictionary<string, Action<TempFolder>> Plain = new()
    {
        ["--save-dir \"\""] = _ => OneLine(Game(["--headless", "--frames", "1", "--save-dir", ""]), 2, "--save-dir needs a folder path"),
        ["--scene \"\""] = folder => OneLine(Game(["--headless", "--frames", "1", "--scene", "", "--save-dir", folder.Path]), 2, "--scene needs a file path"),
        ["--screenshot \" \""] = folder => OneLine(Game(["--frames", "1", "--screenshot", " ", "--save-dir", folder.Path]), 2, "--screenshot needs a file path"),
        ["a save that is a FIFO"] = folder =>
        {
            // The exit code is checked because without the FIFO the game would just find no save,
            // and the case would prove nothing.
            Assert.Equal(0, Machine.Run("mkfifo", Save(folder)).Code);
            // The moved entry must still be a FIFO, which shows it was renamed and not read into a
            // copy.
            PlaysAndMovesAside(folder, "is a FIFO", aside => Assert.Equal("a FIFO", RegularFile.WhatElse(aside)));
        },
        ["a save that is a link to /dev/zero"] = folder =>
        {
            File.CreateSymbolicLink(Save(folder), "/dev/zero");
            // The message names what the link leads to, while the check looks at the link itself:
            // it must have been moved as a link, not followed and its endless content copied.
            PlaysAndMovesAside(folder, "is a character device", aside => Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget));
        },
        ["a scene that is a FIFO"] = folder =>
        {
            var scene = folder.File("restaurant.scene.json");
            Assert.Equal(0, Machine.Run("mkfifo", scene).Code);
            // Exit code 1, not the 2 that the empty arguments give: the option is well formed, but
            // the file it names cannot be used. Unlike a bad save, a bad scene ends the game.
            OneLine(Game(["--headless", "--frames", "1", "--scene", scene, "--save-dir", folder.Path]), 1, "is a FIFO, not a regular file");
        },
        ["a scene that is a link to /dev/zero"] = folder =>
        {
            var scene = folder.File("restaurant.scene.json");
            File.CreateSymbolicLink(scene, "/dev/zero");
            OneLine(Game(["--headless", "--frames", "1", "--scene", scene, "--save-dir", folder.Path]), 1, "is a character device");
        },
        ["a folder where the kept board should be"] = folder => FolderInPlace(folder, "board.json", "Board file board.json could not be read"),
        ["a folder where the settings should be"] = folder => FolderInPlace(folder, "settings.json", "Settings file settings.json could not be read"),
        ["a folder where the log should be"] = folder => FolderInPlace(folder, "brindlecove.log", "The log"),
        ["a trace that fails mid-run"] = folder =>
        {
            // A device that takes no bytes: the first minute's line fails.
            var result = Game(["--headless", "--autoplay", "--frames", "4000", "--save-dir", folder.Path, "--trace", "/dev/full"]);
            Assert.True(result.ExitCode == 0, result.ToString());
            // Exactly one line may match, so a warning repeated for each failed write would fail
            // the case too.
            var warning = Assert.Single(result.Output.Split('\n'), l => l.Contains("/dev/full", StringComparison.Ordinal) && l.Contains("could not be written", StringComparison.Ordinal));
            Assert.Contains("plays on", warning, StringComparison.Ordinal);
            // The quit line shows that the run reached its normal end after the trace had failed,
            // and the load below shows that it still saved.
            Assert.Contains("] Quit", result.Output, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
            Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(folder.Path).Load(SaveManager.SaveFileName));
        },
        ["a scene without an economy"] = folder => LacksAPart(folder, """\{\s*"type": "Game\.Common\.Economy",\s*"startingCash": 20\s*\},""", "no economy"),
        ["a scene without a save manager"] = folder => LacksAPart(folder, """,\s*\{\s*"type": "Game\.Common\.Data\.Saving\.SaveManager"\s*\}""", "no save manager"),
    };

    /// <summary>
    /// Permission bits do not hold back root, so the game itself runs here under another user id,
    /// while the test process needs the rights to change owners and to read files closed to that
    /// user.
    /// </summary>
    private static readonly Dictionary<string, Action<TempFolder>> AsOtherUser = new()
    {
        ["an account with no home"] = folder =>
        {
            // A user id with no account entry, and neither HOME nor XDG_DATA_HOME.
            var start = Machine.AsUser(54321, ["--headless", "--frames", "1"]);
            // No --save-dir is passed either, so the game has to work out a folder for itself and
            // has nothing to start from.
            start.Environment.Remove("HOME");
            start.Environment.Remove("XDG_DATA_HOME");
            OneLine(Finish(start), 1, "cannot find a save folder");
        },
        ["a save that cannot be read"] = folder =>
        {
            var bytes = GoodSave(folder);
            Own(folder.Path, Machine.Nobody, "755");
            // Renaming a file depends on rights over its folder, not over the file. The game's
            // user owns the folder but cannot open root's 600 file, so it can move the save aside
            // without ever reading it.
            Own(Save(folder), 0, "600");
            var result = Finish(Machine.AsUser(Machine.Nobody, Headless(folder)));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("could not be read", result.Output, StringComparison.Ordinal);
            // The bytes are compared by the test process, which can still read the file after the
            // move.
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Aside(folder))));
            Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(folder.Path).Load(SaveManager.SaveFileName));
        },
        ["a save that can be neither read nor moved"] = folder =>
        {
            var bytes = GoodSave(folder);
            Own(folder.Path, 0, "1777"); // sticky: only the owner may move a file out
            // With mode 600 even a copy is impossible, since copying needs reading. That is why no
            // file may appear aside at the end of this case.
            Own(Save(folder), 0, "600");
            var result = Finish(Machine.AsUser(Machine.Nobody, Headless(folder)));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("Your save could not be read and is kept as it is", result.Output, StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(Save(folder)));
            Assert.Empty(Aside(folder));
        },
        ["a damaged save that cannot be moved, started twice"] = folder =>
        {
            // The JSON stops right after a key, as if the write had been cut short, so it can be
            // read as text but not parsed.
            File.WriteAllText(Save(folder), "{\"version\": 1, \"values\": {\"economy.cash\": ");
            var bytes = File.ReadAllBytes(Save(folder));
            Own(folder.Path, 0, "1777");
            // Mode 644 is the difference from the case before: the game's user can read the save
            // and, in a folder open to all, create a copy beside it, but the sticky bit still
            // forbids moving it.
            Own(Save(folder), 0, "644");
            for (var run = 0; run < 2; run++)
            {
                var result = Finish(Machine.AsUser(Machine.Nobody, Headless(folder)));
                Assert.True(result.ExitCode == 0, result.ToString());
                Assert.Contains("kept as it is", result.Output, StringComparison.Ordinal);
            }

            Assert.Equal(bytes, File.ReadAllBytes(Save(folder)));
            Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Aside(folder)))); // copied once, not at every start
        },
    };

    /// <summary>
    /// Each delegate mounts a small disk inside the temporary folder. The mount is disposed when
    /// the delegate returns, before the theory method disposes the folder around it.
    /// </summary>
    private static readonly Dictionary<string, Action<TempFolder>> OnAMount = new()
    {
        ["a full disk"] = folder =>
        {
            var disk = folder.File("disk");
            using var mount = Machine.MountTmpfs(disk, 256);
            var bytes = GoodSave(disk);
            // Filled only after the save is written, because GoodSave asserts that its own write
            // succeeds.
            Fill(disk);
            var result = Finish(DesktopExecutable.StartInfo(["--headless", "--autoplay", "--frames", "600", "--save-dir", disk]));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("The log could not be written", result.Output, StringComparison.Ordinal);
            Assert.Contains("The game cannot save right now", result.Output, StringComparison.Ordinal);
            // A failed save must leave the earlier one byte for byte as it was, not truncated or
            // half replaced.
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(disk, SaveManager.SaveFileName)));
        },
        ["two copies on a read-only save folder with no lock file yet"] = folder =>
        {
            var disk = folder.File("disk");
            using var mount = Machine.MountTmpfs(disk, 256);
            GoodSave(disk);
            Assert.Equal(0, Machine.Run("mount", "-o", "remount,ro", disk).Code);
            // The frame count is far more than can be played during the test, so the first copy is
            // still running when the second starts; it ends only by the kill below.
            var first = DesktopExecutable.StartInfo(["--headless", "--autoplay", "--frames", "100000000", "--save-dir", disk]);
            first.Environment.Remove("DISPLAY");
            using var running = Process.Start(first)!;
            try
            {
                // Once the first copy has its lock it logs its start; the second must then find it running.
                var line = running.StandardOutput.ReadLine();
                // ReadLine blocks until the first copy speaks, which puts the two starts in order.
                // If that copy ended without a word, line would be null and this check would fail.
                Assert.Contains("starting", line, StringComparison.Ordinal);
                var second = Game(["--headless", "--frames", "1", "--save-dir", disk]);
                Assert.True(second.ExitCode == 1, second.ToString());
                Assert.Contains("already running", second.Errors + second.Output, StringComparison.Ordinal);
            }
            finally
            {
                // Kill only asks for the end, so the wait is needed: the process should be gone
                // before the mount it works on is disposed.
                running.Kill(entireProcessTree: true);
                running.WaitForExit();
            }
        },
        ["a read-only save folder"] = folder =>
        {
            var disk = folder.File("disk");
            using var mount = Machine.MountTmpfs(disk, 256);
            var bytes = GoodSave(disk);
            Assert.Equal(0, Machine.Run("mount", "-o", "remount,ro", disk).Code);
            var result = Finish(DesktopExecutable.StartInfo(["--headless", "--autoplay", "--frames", "600", "--save-dir", disk]));
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("takes no log", result.Output, StringComparison.Ordinal);
            Assert.Contains("The game cannot save right now", result.Output, StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(disk, SaveManager.SaveFileName)));
        },
    };

    /// <summary>
    /// The theories get names, not delegates, because strings can be listed and run as separate
    /// cases.
    /// </summary>
    public static TheoryData<string> PlainCases => new(Plain.Keys);

    public static TheoryData<string> OtherUserCases => new(AsOtherUser.Keys);

    public static TheoryData<string> MountCases => new(OnAMount.Keys);

    [Theory]
    [MemberData(nameof(PlainCases))]
    public void PlainPlacesAndArguments(string name)
    {
        using var folder = new TempFolder();
        Plain[name](folder);
    }

    [MachineTheory(MachineTheoryAttribute.OtherUser)]
    [MemberData(nameof(OtherUserCases))]
    public void PlacesAnotherUserCannotReadOrWrite(string name)
    {
        using var folder = new TempFolder();
        try
        {
            AsOtherUser[name](folder);
        }
        finally
        {
            // Done even when the case fails, so the folder is root's again before it is disposed.
            // Only the folder changes, not the files in it.
            Own(folder.Path, 0, "755");
        }
    }

    [MachineTheory(MachineTheoryAttribute.Mount)]
    [MemberData(nameof(MountCases))]
    public void DisksThatFillOrRefuseWrites(string name)
    {
        using var folder = new TempFolder();
        OnAMount[name](folder);
    }

    private static string Save(TempFolder folder) => folder.File(SaveManager.SaveFileName);

    /// <summary>
    /// GetFiles leaves out directories but does return FIFOs and links, so a folder moved aside has
    /// to be looked for with GetDirectories, as FolderInPlace does.
    /// </summary>
    private static string[] Aside(TempFolder folder) => Directory.GetFiles(folder.Path, SaveManager.SaveFileName + ".corrupt-*");

    private static string[] Headless(TempFolder folder) => ["--headless", "--autoplay", "--frames", "300", "--save-dir", folder.Path];

    private static ProcessResult Game(string[] args) => Finish(DesktopExecutable.StartInfo(args));

    /// <summary>Runs to the end, or fails the test after a minute (a FIFO read would block for ever).</summary>
    private static ProcessResult Finish(ProcessStartInfo start)
    {
        // Without these variables a case that omits --headless, such as the blank screenshot path,
        // cannot open a window on the desktop of whoever runs the tests.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams are read while the game runs. If they were read only after the wait, a full
        // pipe would block the game, and it would look like a hang.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game was still running after a minute: {string.Join(' ', start.ArgumentList)}");
        }

        process.WaitForExit();
        return new ProcessResult(process.ExitCode, output.Result, errors.Result);
    }

    private static void OneLine(ProcessResult result, int exitCode, string says)
    {
        Assert.True(result.ExitCode == exitCode, result.ToString());
        // Assert.Single makes a second error line a failure, even if the expected text is there.
        Assert.Contains(says, Assert.Single(result.ErrorLines), StringComparison.Ordinal);
        // Lines of a .NET stack trace begin with this text, so an unhandled exception is caught on
        // either stream.
        Assert.DoesNotContain("   at ", result.Errors + result.Output, StringComparison.Ordinal);
    }

    private static void PlaysAndMovesAside(TempFolder folder, string says, Action<string> asideIs)
    {
        var result = Game(Headless(folder));
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains(says, result.Output, StringComparison.Ordinal);
        asideIs(Assert.Single(Aside(folder)));
        // A fresh store must load the save, which shows that the game wrote a regular one where
        // the obstacle had stood.
        Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(folder.Path).Load(SaveManager.SaveFileName));
    }

    /// <summary>A folder with a file in it where one of the game's files goes: the game plays, says what
    /// stood there once, moves it aside whole, and the next start finds the file the game's again.</summary>
    private static void FolderInPlace(TempFolder folder, string file, string says)
    {
        GoodSave(folder);
        var path = folder.File(file);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "mine");

        var first = Game(Headless(folder));
        Assert.True(first.ExitCode == 0, first.ToString());
        // The text is searched for in each line of output, so it must be specific enough to match
        // one line in the first run and none in the second.
        var said = Assert.Single(first.Output.Split('\n'), l => l.Contains(says, StringComparison.Ordinal));
        Assert.Contains("is a directory", said, StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetDirectories(folder.Path, file + ".corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        // File.Exists is false for a directory, so this proves that a real file has taken the
        // folder's place.
        Assert.True(File.Exists(path));

        var second = Game(Headless(folder));
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.DoesNotContain(says, second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("is a directory", second.Output, StringComparison.Ordinal);
    }

    private static void LacksAPart(TempFolder folder, string pattern, string says)
    {
        var bytes = GoodSave(folder.Path);
        var scene = folder.File("restaurant.scene.json");
        var text = File.ReadAllText(Path.Combine(BadSceneCases.ContentFolder, BadSceneCases.Scene));
        // Each pattern also takes one comma, after the economy or before the save manager, so the
        // rest stays valid JSON and the game fails on the missing part, not on parsing.
        var without = System.Text.RegularExpressions.Regex.Replace(text, pattern, "");
        Assert.True(without != text, $"/{pattern}/ is not in the restaurant any more");
        File.WriteAllText(scene, without);
        // The scene now lies outside the content folder, so its companion files come along;
        // otherwise their absence could be what stops the game.
        File.Copy(Path.Combine(BadSceneCases.ContentFolder, BadSceneCases.Upgrades), folder.File(BadSceneCases.Upgrades));
        File.Copy(Path.Combine(BadSceneCases.ContentFolder, BadSceneCases.Goals), folder.File(BadSceneCases.Goals));

        OneLine(Game(["--headless", "--frames", "60", "--scene", scene, "--save-dir", folder.Path]), 1, says);
        Assert.Equal(bytes, File.ReadAllBytes(Save(folder)));
    }

    private static byte[] GoodSave(TempFolder folder) => GoodSave(folder.Path);

    /// <summary>A save some way into the game; returns its bytes.</summary>
    private static byte[] GoodSave(string folder)
    {
        // The setters are followed by TryWrite, which must succeed before the file is read back.
        // The returned bytes are what callers later compare with the save or its moved copy.
        var store = new KeyValueStore(folder);
        store.SetFloat(SaveManager.SaveFileName, SaveID.ECONOMY_CASH, 250f);
        store.SetBool(SaveManager.SaveFileName, SaveID.FIRST_RUN, true);
        store.SetInt(SaveManager.SaveFileName, SaveID.UPGRADE_INCOME, 2);
        Assert.True(store.TryWrite(SaveManager.SaveFileName));
        return File.ReadAllBytes(Path.Combine(folder, SaveManager.SaveFileName));
    }

    /// <summary>
    /// Sets the same number as user and group, then the octal mode, on this one path and not on
    /// what it contains. Folder and save can therefore have different owners, which the cases above
    /// depend on.
    /// </summary>
    private static void Own(string path, uint uid, string mode)
    {
        Assert.Equal(0, Machine.Run("chown", $"{uid}:{uid}", path).Code);
        Assert.Equal(0, Machine.Run("chmod", mode, path).Code);
    }

    /// <summary>Fills the disk until a write fails.</summary>
    private static void Fill(string folder)
    {
        try
        {
            using var filler = new FileStream(Path.Combine(folder, "filler"), FileMode.Create);
            var block = new byte[4096];
            while (true)
            {
                filler.Write(block);
                // Flushing each block to the disk brings the lack of space to light here, as the
                // IOException that is the loop's only way out. The filler file stays behind and
                // keeps the space taken while the game runs.
                filler.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }
}
