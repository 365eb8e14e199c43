namespace Game.Common.Data.Saving;

/// <summary>
/// A stretch of changes that must reach the disk together (a purchase: the price taken and the level
/// raised). While one is open, <see cref="SaveManager.SaveData()"/> only notes that a flush was asked for;
/// closing the outermost one does that flush. Made by <see cref="SaveManager.HoldFlushes"/>.
/// </summary>
public sealed class SaveHold : IDisposable
{
    private readonly SaveFiles _files;
    private bool _closed;

    internal SaveHold(SaveFiles files) => _files = files;

    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        SaveManager.ReleaseHold(_files);
    }
}
