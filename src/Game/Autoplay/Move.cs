using System.Numerics;
using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// One move the autoplayer has decided on, in screen points: a drag of <see cref="Food"/> from
/// <see cref="From"/> to <see cref="To"/>, or a tap at <see cref="To"/> (no food).
/// </summary>
internal readonly record struct Move(MoveKind Kind, Food? Food, Vector2 From, Vector2 To);
