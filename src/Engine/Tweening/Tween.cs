/*
 * Holds one tween's state for Tweener, which rents, advances and returns it; Kind decides which
 * From and To fields count.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>A running tween. Pooled: a <see cref="TweenHandle"/> remembers the generation it was made for.</summary>
internal sealed class Tween
{
    /// <summary>
    /// Raised at each rent, so handles from an earlier use stop matching.
    /// </summary>
    public int Generation;
    public bool Alive;
    public TweenKind Kind;
    public Ease Ease;
    public Transform? Target;
    public Image? Image;
    public float Duration;
    public float Elapsed;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public Quaternion FromRotation;
    public Quaternion ToRotation;
    public float FromAlpha;
    public float ToAlpha;
    public bool Started;

    /// <summary>
    /// A fade has only an Image, other kinds only a Target.
    /// </summary>
    public bool TargetGone => Kind == TweenKind.Fade
        ? Image is null || Image.SceneObject.IsDestroyed
        : Target is null || Target.SceneObject.IsDestroyed;
}
