namespace Game.Autoplay;

/// <summary>The upgrade buttons, as the autoplayer tells them apart.</summary>
internal enum UpgradeKind
{
    Production,
    Income,
    Waiters,
    Registers,
    Helper,
}
