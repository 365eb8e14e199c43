namespace Game.Upgrades;

// Placeholder until the upgrades land from their own branch; deleted on merge.
public class CashUpgrade : GenericUpgrade
{
}
