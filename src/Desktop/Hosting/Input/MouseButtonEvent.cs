using System.Numerics;

namespace Desktop.Hosting.Input;

/// <summary>The left button going down (<paramref name="Down"/>) or up, and where the pointer was in the window.</summary>
public readonly record struct MouseButtonEvent(bool Down, Vector2 Position);
