namespace Game.Common.Data.Saving;

/// <summary>Something that can put its state into the save and take it back; the save layer's declared shape, which nothing implements yet.</summary>
public interface ISaveable
{
    void Save();

    void Load();
}
