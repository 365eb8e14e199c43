using Engine;

namespace Game.UI;

/// <summary>The upgrade host of the loaded scenes. Until the game manager is merged in, a scene component
/// implementing <see cref="IUpgradeHost"/> stands for it; afterwards this becomes an adapter over it.</summary>
internal static class UpgradeHost
{
    public static IUpgradeHost Current =>
        SceneManager.FindFirst<IUpgradeHost>() ?? throw new InvalidOperationException("No upgrade host in the loaded scenes");
}
