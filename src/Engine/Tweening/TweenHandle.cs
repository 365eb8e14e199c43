namespace Engine.Tweening;

/// <summary>A handle to a tween; stays valid (and harmless) after the tween ended or was killed.</summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    internal TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    public bool IsActive => _tween is not null && _tween.Alive && _tween.Generation == _generation;

    /// <summary>Stops the tween where it is, without completing it.</summary>
    public void Kill()
    {
        if (IsActive)
        {
            _tween!.Alive = false;
        }
    }
}
