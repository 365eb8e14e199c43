using Engine.Core;
using Game.Common;
using Game.Tests.Restaurant;

namespace Game.Tests.Reliability;

public sealed class FirstRunCrashTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ACrashRightAfterTheFirstGrantIsSavedDoesNotGrantAgain()
    {
        // Beginning the scene grants the starting cash, and the grant flushes; no frame has run, so the
        // file is what a crash at this moment would leave.
        RestaurantScene.Load(_folder.Path);
        var granted = Economy.Instance!.startingCash;
        Assert.True(granted > 0);
        var left = File.ReadAllBytes(_folder.SavePath);
        SceneManager.UnloadAll();

        File.WriteAllBytes(_folder.SavePath, left);
        RestaurantScene.Load(_folder.Path);

        Assert.Equal(granted, Economy.Instance.cash.GetValue());
        Assert.True(Economy.Instance.wasFirstStart.GetValue());
    }
}
