/*
 * Subscribes to the input's finger events on waking and appends one line of text for each, in the
 * order they arrive, so tests can compare a gesture as strings.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Desktop.Tests.Support;

/// <summary>Writes every finger event the scene raises as "down 0 (x,y)", "update ...", "up ...".</summary>
public sealed class FingerRecorder : Component
{
    public List<string> Events { get; } = new();

    protected override void Awake()
    {
        Input.OnFingerDown.Subscribe(f => Add("down", f));
        Input.OnFingerUpdate.Subscribe(f => Add("update", f));
        Input.OnFingerUp.Subscribe(f => Add("up", f));
    }

    private void Add(string kind, Finger finger) =>
        Events.Add($"{kind} {finger.Index} {Format(finger.ScreenPosition)}");

    /// <summary>
    /// Rounds to whole units: (12.4, 30.6) becomes "(12,31)".
    /// </summary>
    private static string Format(Vector2 p) => $"({p.X:0},{p.Y:0})";
}
