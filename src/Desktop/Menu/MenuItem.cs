namespace Desktop.Menu;

/// <summary>The pause menu's entries, top to bottom.</summary>
internal enum MenuItem
{
    Resume,
    Sound,
    Music,
    Fullscreen,
    Settings,
    NewGame,
    ReplayGuide,
    Quit,
}
