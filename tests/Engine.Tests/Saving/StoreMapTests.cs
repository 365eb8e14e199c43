/*
 * Checks StoreMap, the in-memory copy of save files by file name: typed reads, merging a file that
 * was read, and dropping entries nobody used. A read file reaches the copy through Take, Set and
 * TryGet then mark keys as used, and DropUnused removes the rest and returns their names.
 */
using Engine.Saving;

namespace Engine.Tests.Saving;

public sealed class StoreMapTests
{
    [Fact]
    public void AKeyOfAnotherTypeOrOfATypeThisVersionDoesNotKnowThrowsOnRead()
    {
        var map = new StoreMap();
        map.Set("save.json", "level", StoredValue.Of(3));
        // OtherEntries keeps raw JSON of kinds this version cannot read. Asking for such a key
        // throws, so it is not mistaken for a missing one, which gives false.
        map.FileOf("save.json").OtherEntries["later"] = "{}";

        Assert.True(map.TryGet("save.json", "level", StoredKind.Int, out var level));
        Assert.Equal(3, level.Int);
        Assert.Throws<SaveTypeMismatchException>(() => map.TryGet("save.json", "level", StoredKind.Float, out _));
        Assert.Throws<SaveTypeMismatchException>(() => map.TryGet("save.json", "later", StoredKind.Int, out _));
        Assert.False(map.TryGet("save.json", "absent", StoredKind.Int, out _));
        Assert.False(map.TryGet("other.json", "level", StoredKind.Int, out _));
    }

    [Fact]
    public void OnlyWhatCameFromTheFileAndWasNeverUsedIsDroppedAndItIsNamedOnce()
    {
        var map = new StoreMap();
        var read = new StoredFile();
        read.Values["old.read"] = StoredValue.Of(1);
        read.Values["old.unused"] = StoredValue.Of(2);
        read.OtherEntries["later"] = "{}";
        read.OtherData.Add(("extra", "1"));
        var file = map.FileOf("save.json");
        StoreMap.Take(read, file);
        map.Set("save.json", "mine", StoredValue.Of(3));
        // Reading is enough to count as use; the value need not be set again.
        map.TryGet("save.json", "old.read", StoredKind.Int, out _);

        // Names come in the order values, unknown entries, unknown data. "mine" stays because it
        // was set here and did not come from the file.
        Assert.Equal(["old.unused", "later", "extra"], StoreMap.DropUnused(file));
        Assert.Equal(["old.read", "mine"], file.Values.Keys);

        file.OtherEntries["later.again"] = "{}";
        // A later unused entry is still removed, but no longer named.
        Assert.Empty(StoreMap.DropUnused(file));
        Assert.Empty(file.OtherEntries);
    }

    [Fact]
    public void AFilesKeysReplaceTheCopysAndTheCopysOtherKeysStay()
    {
        var map = new StoreMap();
        map.Set("save.json", "kept", StoredValue.Of(1));
        map.Set("save.json", "both", StoredValue.Of(2));
        var read = new StoredFile();
        // "both" is a readable value in the copy and an unknown entry in the file, so Take has to
        // remove it from Values for the key to exist only once.
        read.OtherEntries["both"] = "{}";

        StoreMap.Take(read, map.FileOf("save.json"));

        Assert.Equal(["kept"], map.FileOf("save.json").Values.Keys);
        Assert.True(map.FileOf("save.json").Has("both"));
        Assert.Same(map.FileOf(KeyValueStore.DefaultFileName), map.FileOf(""));
    }
}
