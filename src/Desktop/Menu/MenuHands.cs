using System.Numerics;

namespace Desktop.Menu;

/// <summary>One frame of the player's hands as a menu page reads them: keys pressed since the last frame, and the mouse.</summary>
internal readonly record struct MenuHands(bool Up, bool Down, bool Left, bool Right, bool Take, Vector2? Pointer, bool Pressed, bool Held);
