using System.Numerics;

namespace Game.Autoplay;

/// <summary>One frame of a gesture: a finger action at a screen point.</summary>
internal readonly record struct GestureStep(GestureStepKind Kind, Vector2 Screen);
