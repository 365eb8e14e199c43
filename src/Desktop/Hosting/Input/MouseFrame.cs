using System.Numerics;

namespace Desktop.Hosting.Input;

/// <summary>The mouse as polled for one frame: where it is, and what the left button did.</summary>
public readonly record struct MouseFrame(Vector2 Position, bool Pressed, bool Down, bool Released, bool OnScreen);
