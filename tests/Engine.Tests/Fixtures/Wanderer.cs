using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.Tests.Fixtures;

/// <summary>Takes a random step every frame and turns towards the last finger pressed.</summary>
public sealed class Wanderer : Component
{
    protected internal override void Awake() => Input.OnFingerDown.Subscribe(OnFinger);

    protected internal override void Update() =>
        Transform.Position += new Vector3(Random.Range(-1f, 1f), 0, Random.Range(-1, 2));

    private void OnFinger(Finger finger) => Transform.LookAt(new Vector3(finger.ScreenPosition.X, 0, finger.ScreenPosition.Y));
}
