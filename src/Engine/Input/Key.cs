namespace Engine.Input;

/// <summary>The keyboard keys the game and host care about.</summary>
public enum Key
{
    S,
    F11,
    F12,
    Escape,
    Space,
    P,
    R,
}
