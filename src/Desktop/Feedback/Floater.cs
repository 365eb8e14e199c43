using System.Numerics;

namespace Desktop.Feedback;

/// <summary>One "+$…" in the air: where it was paid, when, and its text; a null text is a free place.</summary>
public readonly record struct Floater(Vector3 World, double Start, byte[]? Text);
