namespace Desktop;

/// <summary>Keys the window itself answers, beside feeding them to the game.</summary>
[Flags]
public enum HostKeys
{
    None = 0,
    Fullscreen = 1,
    Screenshot = 2,
}
