using System.Numerics;
using Engine.Core;
using Engine.Tweening;

namespace Brindlecove.Benchmarks;

/// <summary>Keeps a move tween running on its object: whenever one ends it starts the next one back.</summary>
public sealed class ShuttleTween : Component
{
    public Vector3 offset = new(0, 0, 1);
    public float seconds = 0.5f;

    private TweenHandle _tween;
    private bool _out;

    public int Legs { get; private set; }

    protected internal override void Update()
    {
        if (_tween.IsActive)
        {
            return;
        }

        _out = !_out;
        var target = Transform.Position + (_out ? offset : -offset);
        _tween = Tweens.Move(Transform, target, seconds);
        Legs++;
    }
}
