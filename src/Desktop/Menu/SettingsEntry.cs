namespace Desktop.Menu;

/// <summary>The settings page's entries, top to bottom.</summary>
internal enum SettingsEntry
{
    EffectsVolume,
    MusicVolume,
    Fullscreen,
    WindowSize,
    Quality,
    Vsync,
    Back,
}
