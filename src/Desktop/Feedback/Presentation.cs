using Engine;
using Game;
using Game.Common;

namespace Desktop;

/// <summary>
/// What the host adds to the picture to make the game feel alive, with no say in the game: figures'
/// motion, merge pops, "+$…" where customers pay, and affordable buttons drawing the eye. It watches the
/// scene once per drawn frame and is read while drawing; it never writes to the scene.
/// </summary>
internal sealed class Presentation
{
    public MotionTracker Motion { get; } = new();

    public MergePops Pops { get; } = new();

    public Payouts Payouts { get; } = new();

    public AffordableGlow Glow { get; } = new();

    public void Observe(Scene scene)
    {
        GameManager? manager = null;
        Economy? economy = null;
        var objects = scene.Objects;
        for (var i = 0; i < objects.Count && (manager is null || economy is null); i++)
        {
            var obj = objects[i];
            if (!obj.IsDestroyed)
            {
                manager ??= obj.GetComponent<GameManager>();
                economy ??= obj.GetComponent<Economy>();
            }
        }

        var spawned = manager is { foodDatabase.Count: > 0 } && manager.foodDatabase[0] is { } first ? first.identifier : null;
        Motion.Observe(scene);
        Pops.Observe(scene, spawned);
        Payouts.Observe(scene, economy, manager);
        var payers = Payouts.NewPayers;
        for (var i = 0; i < payers.Count; i++)
        {
            Motion.Reach(payers[i].cAnimator, scene.Time.TimeSinceStart);
        }

        Glow.Observe(scene);
    }
}
