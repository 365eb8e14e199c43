using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>
/// Lets the mouse finger pick this box up, carry it over the floor at a fixed height, and let go so it
/// falls again. The demo's stand-in for the game's own dragging.
/// </summary>
public sealed class DemoDrag : Component
{
    public float carryHeight = 1.6f;
    public Vector3 dropPoint = new(0, 4, 0);
    public TextLabel? counter;

    private Rigidbody? _body;
    private int _finger = -1;
    private int _drops;

    public bool IsDragged => _finger >= 0;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        Input.OnFingerDown.Subscribe(OnDown);
        Input.OnFingerUpdate.Subscribe(OnMove);
        Input.OnFingerUp.Subscribe(OnUp);
    }

    /// <summary>The button's operation: the box goes back up and falls again.</summary>
    public void DropAgain()
    {
        _finger = -1;
        Transform.Position = dropPoint;
        Release();
    }

    private void OnDown(Finger finger)
    {
        if (_finger >= 0 || Input.GetRay(finger) is not { } ray)
        {
            return;
        }

        if (Physics.Raycast(ray, 100f, Layers.AllLayers, out var hit) && ReferenceEquals(hit.Collider.SceneObject, SceneObject))
        {
            _finger = finger.Index;
            if (_body is not null)
            {
                _body.useGravity = false;
            }
        }
    }

    private void OnMove(Finger finger)
    {
        if (finger.Index != _finger || Input.GetRay(finger) is not { } ray || ray.Direction.Y >= -1e-4f)
        {
            return;
        }

        var distance = (carryHeight - ray.Origin.Y) / ray.Direction.Y;
        Transform.Position = ray.GetPoint(distance);
    }

    private void OnUp(Finger finger)
    {
        if (finger.Index != _finger)
        {
            return;
        }

        _finger = -1;
        Release();
    }

    private void Release()
    {
        if (_body is not null)
        {
            _body.useGravity = true;
            _body.velocity = Vector3.Zero;
        }

        _drops++;
        if (counter is not null)
        {
            counter.text = _drops == 1 ? "1 drop" : $"{_drops} drops";
        }
    }
}
