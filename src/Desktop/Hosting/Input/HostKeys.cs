namespace Desktop.Hosting.Input;

/// <summary>Keys the window itself answers, beside feeding them to the game.</summary>
[Flags]
public enum HostKeys
{
    None = 0,
    Fullscreen = 1,
    Screenshot = 2,

    /// <summary>Esc or P: the pause menu opens or closes.</summary>
    Menu = 4,

    /// <summary>M: sound off or on.</summary>
    Mute = 8,

    /// <summary>The menu's choice moves up.</summary>
    Up = 16,

    /// <summary>The menu's choice moves down.</summary>
    Down = 32,

    /// <summary>Enter or Space: the menu's choice is taken.</summary>
    Choose = 64,

    /// <summary>On the settings page: a slider down, a choice back.</summary>
    Left = 128,

    /// <summary>On the settings page: a slider up, a choice on.</summary>
    Right = 256,
}
