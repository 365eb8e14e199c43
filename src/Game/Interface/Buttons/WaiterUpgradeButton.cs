using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Transporting;
using Game.Upgrades;

namespace Game.UI;

/// <summary>
/// Buys waiters: each level copies the waiter prototype at the spawn point and sends it to a wait place
/// (the second waiter to <see cref="slot1"/>, the third to <see cref="slot2"/>, later ones to the
/// prototype's own). The saved level brings its waiters back when the game starts.
/// </summary>
public sealed class WaiterUpgradeButton : UpgradeButton
{
    public const float WALK_IN_SECONDS = 1f;

    public TextLabel? valueText;
    public Transform? slot1;
    public Transform? slot2;
    public WaiterAI? waiter;
    public Transform? waiterSpawnPoint;

    private protected override GenericUpgrade Upgrade => GameManager.Instance.waiterUpgrade;

    private protected override bool HidesAtLastLevel => true;

    /// <summary>The scene starts with one waiter: a value of 3 brings two more.</summary>
    private protected override void Restore(GenericUpgrade upgrade)
    {
        for (var i = 1; upgrade.Value > i; i++)
        {
            CreateWaiter(i switch
            {
                1 => slot1,
                2 => slot2,
                _ => null,
            });
        }
    }

    private protected override void OnPurchased(GenericUpgrade upgrade)
    {
        var value = upgrade.Value;
        CreateWaiter(value == 2 ? slot1 : value == 3 ? slot2 : null);
    }

    private protected override string NextText(GenericUpgrade upgrade) => $"next: {Game.Common.UI.Elements.NumberText.Float(upgrade.NextValue)} waiters";

    /// <summary>A new waiter at the spawn point, walking to <paramref name="place"/> (or, without one, to
    /// the wait place copied from the prototype).</summary>
    private void CreateWaiter(Transform? place)
    {
        var copy = Instantiate(waiter!, waiterSpawnPoint!.Position, Quaternion.Identity);
        if (place is not null)
        {
            copy.waitPlace = place;
        }

        Tweens.Move(copy.Transform, copy.waitPlace!.Position, WALK_IN_SECONDS);
    }
}
