/*
 * Tests the key-value save store against real files: typed values, loading, moving bad files
 * aside, writes that fail and writes that are skipped. Values live in a copy in memory; Load fills
 * it from the file and TryWrite sends it to disk, either directly or through a background writer
 * once StartWriter has been called. Most tests therefore write with one store and read back with a
 * new one, which knows only what the file holds. RecordingDisk is put in as DiskSteps where a test
 * must see or break the disk work.
 */
using System.Text;
using Engine.Core;
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private const string File = "save.json";
    /// <summary>
    /// A random name keeps cases apart. The folder is not created here: TryWrite makes it when
    /// needed, and tests that place a file by hand create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "brindlecove-tests", Path.GetRandomFileName());

    public void Dispose()
    {
        // Some tests never write anything, and deleting a folder that does not exist would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveARestartThroughANewStoreOnTheSameFolder()
    {
        var store = new KeyValueStore(_folder);
        store.SetFloat(File, "economy.cash", 1234.5f);
        // JSON has no number for NaN, so this value checks that the store has a way of its own to
        // keep it.
        store.SetFloat(File, "price", float.NaN);
        store.SetBool(File, "common.game.firstrun", false);
        store.SetInt(File, "common.upgrade.income", 7);
        store.SetString(File, "name", "Brindle \"cove\" ✓");
        Assert.True(store.TryWrite(File));

        var restarted = new KeyValueStore(_folder);
        // A new store reads nothing by itself: until Load is called, the caller's default comes
        // back, here 0 and not the saved 7.
        Assert.Equal(0, restarted.GetInt(File, "common.upgrade.income", 0));
        Assert.Equal(LoadOutcome.Loaded, restarted.Load(File));

        Assert.Equal(1234.5f, restarted.GetFloat(File, "economy.cash", 0));
        Assert.True(float.IsNaN(restarted.GetFloat(File, "price", 0)));
        Assert.False(restarted.GetBool(File, "common.game.firstrun", true));
        Assert.Equal(7, restarted.GetInt(File, "common.upgrade.income", 0));
        Assert.Equal("Brindle \"cove\" ✓", restarted.GetString(File, "name", ""));
        Assert.Equal(3, restarted.GetInt(File, "never written", 3));
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    [Fact]
    public void WritesStayInMemoryUntilTheCopyIsWritten()
    {
        var store = new KeyValueStore(_folder);
        store.SetInt(File, "a", 1);

        Assert.False(System.IO.File.Exists(store.PathOf(File)));
        Assert.Equal(1, store.GetInt(File, "a", 0));
    }

    [Theory]
    [InlineData("bool")]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void AReadOfTheWrongTypeThrows(string readAs)
    {
        var store = new KeyValueStore(_folder);
        store.SetString(File, "k", "text");
        store.SetInt(File, "n", 5);
        // Picks a key whose stored type differs from the one asked for: a string read gets the int
        // "n", and the other reads get the text "k".
        var key = readAs == "string" ? "n" : "k";

        var ex = Assert.Throws<SaveTypeMismatchException>(() => Read(store, readAs, key));

        Assert.Equal(key, ex.Key);
    }

    /// <summary>
    /// A missing file is an outcome of its own, not an error, and does not clear values already set
    /// in memory.
    /// </summary>
    [Fact]
    public void AMissingFileLeavesTheCopyUnchanged()
    {
        var store = new KeyValueStore(_folder);
        store.SetInt(File, "kept", 9);

        Assert.Equal(LoadOutcome.Missing, store.Load(File));

        Assert.Equal(9, store.GetInt(File, "kept", 0));
    }

    /// <summary>
    /// The rows go from text cut off in mid-entry, through text that is not JSON and a root that is
    /// not an object, to well-formed JSON whose entry breaks its type, such as an int of 2.5. One
    /// bad entry condemns the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"economy.cash\":{\"type\":\"float\",\"va")]
    [InlineData("this is not json")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":\"int\",\"value\":\"seven\"}}}")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":5,\"value\":5}}}")]
    [InlineData("{\"version\":1,\"values\":{\"n\":{\"type\":\"int\",\"value\":2.5}}}")]
    [InlineData("binary")]
    public void ACorruptFileIsMovedAsideAndReportedAndTheCopyIsUnchanged(string content)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, File);
        // "binary" is only a marker: that row writes the raw array and not the word.
        var bytes = content == "binary" ? [0xFF, 0xFE, 0x00, 0x9C, 0x01, 0x7B, 0x22] : Encoding.UTF8.GetBytes(content);
        System.IO.File.WriteAllBytes(path, bytes);
        var store = new KeyValueStore(_folder);
        store.SetInt(File, "kept", 9);

        Assert.Equal(LoadOutcome.Corrupt, store.Load(File));

        Assert.False(System.IO.File.Exists(path));
        var aside = Assert.Single(Directory.GetFiles(_folder, File + ".corrupt-*"));
        Assert.Equal(aside, store.LastQuarantinePath);
        // The file set aside must keep its bytes exactly, so that nothing the player had is lost
        // by the move.
        Assert.Equal(bytes, System.IO.File.ReadAllBytes(aside));
        Assert.Contains(path, store.LastError);
        Assert.Equal(9, store.GetInt(File, "kept", 0));
        Assert.False(store.HasKey(File, "n"));

        // With the bad file out of the way its name is free again, so the copy in memory can be
        // saved and loaded as usual.
        Assert.True(store.TryWrite(File));
        Assert.Equal(LoadOutcome.Loaded, new KeyValueStore(_folder).Load(File));
    }

    [Fact]
    public void EntriesAndDataThisVersionDoesNotKnowSurviveARewrite()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, File);
        // Holds two things the store has no meaning for: an entry of type "colour" and a "goals"
        // object beside "values". Both must come through the rewrite.
        System.IO.File.WriteAllText(path, "{\"version\":1,\"values\":{\"n\":{\"type\":\"colour\",\"value\":[1,2]},\"k\":{\"type\":\"int\",\"value\":3}},\"goals\":{\"done\":[\"first\"]}}");
        var store = new KeyValueStore(_folder);

        Assert.Equal(LoadOutcome.Loaded, store.Load(File));
        Assert.Equal(["k", "n"], store.Keys(File).Order());
        // An entry of unknown type is listed among the keys, but a typed read of it throws and
        // does not fall back to the default.
        Assert.Throws<SaveTypeMismatchException>(() => store.GetInt(File, "n", 0));
        // The change is needed: a copy equal to the loaded file is not written again, and the
        // rewrite would go untested.
        store.SetInt(File, "k", 4);
        Assert.True(store.TryWrite(File));

        using var written = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
        Assert.Equal("[1,2]", written.RootElement.GetProperty("values").GetProperty("n").GetProperty("value").GetRawText());
        Assert.Equal(4, written.RootElement.GetProperty("values").GetProperty("k").GetProperty("value").GetInt32());
        Assert.Equal("first", written.RootElement.GetProperty("goals").GetProperty("done")[0].GetString());
    }

    [FarFileTimeFact]
    public void ABadFileWithAFileTimePastTheYear9999IsMovedAsideWithoutAThrow()
    {
        // This folder lies outside _folder, so Dispose does not remove it and the finally block
        // must.
        var folder = Path.Combine(FarFileTimeFactAttribute.Folder, "brindlecove-tests-" + Path.GetRandomFileName());
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, File);
            System.IO.File.WriteAllText(path, "not a save");
            // DateTime ends with the year 9999, so .NET cannot set this time and the touch command
            // does. The number is seconds since 1970, roughly 9,500 years.
            using (var touch = System.Diagnostics.Process.Start("touch", ["-d", "@300000000000", path]))
            {
                touch.WaitForExit();
                // If touch had failed, the file would have an ordinary time and the test would
                // pass without testing anything.
                Assert.Equal(0, touch.ExitCode);
            }

            var store = new KeyValueStore(folder);
            Assert.Equal(LoadOutcome.Corrupt, store.Load(File));

            Assert.False(System.IO.File.Exists(path));
            Assert.Equal("not a save", System.IO.File.ReadAllText(store.LastQuarantinePath!));
            store.SetInt(File, "level", 1);
            Assert.True(store.TryWrite(File));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TwoStoresOnOneFolderNeverShareATemporaryFile()
    {
        var first = new KeyValueStore(_folder);
        var second = new KeyValueStore(_folder);

        Assert.NotEqual(first.TempPathOf(File), second.TempPathOf(File));
        // The process id keeps two processes apart but is the same for both stores here, so the
        // name needs a further part that differs per store.
        Assert.Contains($".{Environment.ProcessId}-", first.TempPathOf(File), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCorruptFileDoesNotOverwriteTheFirstOneMovedAside()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, File);
        var store = new KeyValueStore(_folder);
        // Both bad files get the same write time, so a name made from that time alone would be the
        // same twice and one file would replace the other.
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        System.IO.File.WriteAllText(path, "first");
        System.IO.File.SetLastWriteTimeUtc(path, when);
        store.Load(File);
        System.IO.File.WriteAllText(path, "second");
        System.IO.File.SetLastWriteTimeUtc(path, when);
        store.Load(File);

        Assert.Equal(2, Directory.GetFiles(_folder, File + ".corrupt-*").Length);
    }

    [Theory]
    [InlineData("temporary file blocked")]
    [InlineData("folder is a file")]
    public void AFailedWriteReturnsFalseAndLeavesTheOldFileIntact(string obstacle)
    {
        var store = new KeyValueStore(_folder);
        store.SetInt(File, "level", 1);
        Assert.True(store.TryWrite(File));
        var old = System.IO.File.ReadAllBytes(store.PathOf(File));

        var target = store;
        if (obstacle == "temporary file blocked")
        {
            // A directory where the temporary file must go fails the write even for root.
            Directory.CreateDirectory(store.TempPathOf(File));
        }
        else
        {
            // Uses the save file as if it were a folder. Nothing can be created beneath a file, so
            // the write fails before it has a place to put its data.
            target = new KeyValueStore(Path.Combine(store.PathOf(File), "inner"));
        }

        target.SetInt(File, "level", 2);
        Assert.False(target.TryWrite(File));

        Assert.NotNull(target.LastError);
        // Checked on the first store's path in both cases: the save with level 1 must be unchanged
        // byte for byte.
        Assert.Equal(old, System.IO.File.ReadAllBytes(store.PathOf(File)));
    }

    /// <summary>
    /// Only a bare file name is accepted. The backslash row must fail on Linux too, where that
    /// character is legal in a file name. Reading, setting and writing each have to refuse the
    /// name.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/save.json")]
    [InlineData("sub\\save.json")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData(".")]
    public void FileNamesWithPathsAreRejected(string name)
    {
        var store = new KeyValueStore(_folder);

        Assert.Throws<ArgumentException>(() => store.Load(name));
        Assert.Throws<ArgumentException>(() => store.SetInt(name, "k", 1));
        Assert.Throws<ArgumentException>(() => store.TryWrite(name));
    }

    [Fact]
    public void ScenesGivenNoStoreDoNotShareSaves()
    {
        var first = new Scene("first").Store;
        var second = new Scene("second").Store;
        try
        {
            first.SetInt(File, "level", 3);
            Assert.True(first.TryWrite(File));

            Assert.Equal(LoadOutcome.Missing, second.Load(File));
            Assert.NotEqual(first.Folder, second.Folder);
        }
        finally
        {
            // These stores choose their own folders, so Dispose knows nothing of them and the
            // written one is removed here.
            Directory.Delete(first.Folder, recursive: true);
        }
    }

    [Fact]
    public void AWriteThatFailsJustBeforeTheWriterStopsIsStillReported()
    {
        var store = new KeyValueStore(_folder);
        store.StartWriter([File]);
        store.DiskSteps = new RecordingDisk(failAt: "write");
        store.SetInt(File, "level", 3);
        // With a writer running, true means only that the write was accepted. The disk fails
        // later, on the writer's side, and the error reaches the caller through TakeWriteOutcomes.
        Assert.True(store.TryWrite(File));

        // Waits up to ten seconds for the pending write to finish; true means it did. The outcome
        // must still be there to collect afterwards.
        Assert.True(store.StopWriter(TimeSpan.FromSeconds(10)));
        var outcomes = new List<WriteOutcome>();
        store.TakeWriteOutcomes(outcomes);

        var outcome = Assert.Single(outcomes);
        Assert.Contains("write failed", outcome.Error, StringComparison.Ordinal);
    }

    [Theory]
    // A first run has no file: its save must be on disk when the game ends.
    [InlineData("first run", false, true)]
    [InlineData("first run", true, true)]
    // Nothing changed since the load: the file already holds the bytes.
    [InlineData("unchanged", false, false)]
    [InlineData("unchanged", true, false)]
    [InlineData("changed", false, true)]
    [InlineData("changed", true, true)]
    // Written once, then back to the loaded value: the file holds the written one now, so it is written again
    // (the writer may take both snapshots in one write).
    [InlineData("changed back", false, true)]
    [InlineData("changed back", true, true)]
    // Unchanged, but the file went away meanwhile.
    [InlineData("deleted", false, true)]
    [InlineData("deleted", true, true)]
    public void ACopyIsWrittenUnlessTheFileHoldsItAsLoaded(string since, bool writer, bool written)
    {
        // The earlier save is made by a separate store, so the one under test learns of the file
        // only through Load and its recorded steps hold none of this write.
        if (since != "first run")
        {
            var earlier = new KeyValueStore(_folder);
            earlier.SetInt(File, "level", 3);
            earlier.SetString(File, "name", "cove");
            Assert.True(earlier.TryWrite(File));
        }

        var store = new KeyValueStore(_folder);
        var disk = new RecordingDisk();
        store.DiskSteps = disk;
        if (writer)
        {
            store.StartWriter([File]);
        }

        store.Load(File);
        switch (since)
        {
            case "first run":
                store.SetInt(File, "level", 3);
                break;
            case "changed":
                store.SetInt(File, "level", 4);
                break;
            case "changed back":
                store.SetInt(File, "level", 4);
                // After this the file no longer matches what was loaded, so going back to 3 must
                // not be mistaken for "unchanged".
                Assert.True(store.TryWrite(File));
                store.SetInt(File, "level", 3);
                break;
            case "deleted":
                System.IO.File.Delete(Path.Combine(_folder, File));
                break;
        }

        Assert.True(store.TryWrite(File));
        // Must come before the checks: with a writer the steps and the file are complete only once
        // it has stopped. Without one the call simply returns true.
        Assert.True(store.StopWriter(TimeSpan.FromSeconds(10)));

        if (written)
        {
            Assert.Contains(disk.Steps, step => step.StartsWith("rename", StringComparison.Ordinal));
        }
        else
        {
            // A skipped write must not touch the disk at all, not even to prepare a temporary
            // file.
            Assert.Empty(disk.Steps);
        }

        var reread = new KeyValueStore(_folder);
        Assert.Equal(LoadOutcome.Loaded, reread.Load(File));
        // Only "changed" ends at 4. "changed back" passes through 4 but finishes at 3, the value
        // the other cases hold.
        Assert.Equal(since == "changed" ? 4 : 3, reread.GetInt(File, "level", 0));
    }

    [Fact]
    public void TheDefaultFolderFollowsXdgDataHome()
    {
        // Environment variables belong to the whole process, so the old value is kept and put back
        // even when an assertion fails.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/brindlecove", KeyValueStore.DefaultFolder());

            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".local", "share", "brindlecove"), KeyValueStore.DefaultFolder());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("relative/home")]
    public void WithoutAnAbsoluteHomeTheDefaultFolderIsInTheAccountsHome(string? home)
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the account entry is read on Linux; elsewhere such a start says it has no save folder
        }

        // The lookup passed in replaces the real environment: HOME gives the row's value and other
        // names give null, XDG_DATA_HOME among them. An unset, empty or relative HOME must lead to
        // the account's own home.
        var folder = KeyValueStore.DefaultFolder(name => name == "HOME" ? home : null);

        Assert.Equal(Path.Combine(AccountEntryHome(), ".local", "share", "brindlecove"), folder);
    }

    /// <summary>The home folder of this account as the system's account database gives it.</summary>
    private static string AccountEntryHome()
    {
        static string Run(string file, params string[] args)
        {
            var start = new System.Diagnostics.ProcessStartInfo(file) { RedirectStandardOutput = true };
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = System.Diagnostics.Process.Start(start)!;
            // Output is read to its end before waiting; the other way round, a child with a full
            // pipe would block while this side waits for it to exit.
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return output;
        }

        // A passwd line has seven fields split by colons and the home folder is the sixth, index
        // 5: "user:x:1000:1000::/home/user:/bin/sh" gives "/home/user".
        return Run("getent", "passwd", Run("id", "-u")).Split(':')[5];
    }

    /// <summary>
    /// Lets one theory call the four typed getters by name. The defaults only fill the parameter,
    /// as the caller expects a throw.
    /// </summary>
    private static object Read(KeyValueStore store, string kind, string key) => kind switch
    {
        "bool" => store.GetBool(File, key, false),
        "int" => store.GetInt(File, key, 0),
        "float" => store.GetFloat(File, key, 0),
        _ => store.GetString(File, key, ""),
    };
}
