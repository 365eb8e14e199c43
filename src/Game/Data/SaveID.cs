/*
 * Names the entries of the save file; a changed string leaves the old value unread, and a key
 * missing from SaveManager.KnownKeys is reported as unknown.
 */
namespace Game.Common.Data.Saving;

/// <summary>The keys of everything the game saves.</summary>
public static class SaveID
{
    public const string ECONOMY_CASH = "economy.cash";
    public const string UPGRADE_INCOME = "common.upgrade.income";
    public const string UPGRADE_PRODUCTION = "common.upgrade.production";
    public const string UPGRADE_WAITER = "common.upgrade.waiter";
    public const string UPGRADE_REGISTERS = "common.upgrade.registers";
    public const string FIRST_RUN = "common.game.firstrun";
}
