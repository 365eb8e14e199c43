using Game.Common;
using Game.Selling;
using Game.UI;
using Game.Upgrades;

namespace Game;

/// <summary>
/// What just happened in the game, announced by the code where it happens, for feedback, sound, the guide,
/// goals and traces. Subscribers never change a rule of the game; raising allocates nothing. Reached
/// through <see cref="GameManager.Events"/>; everything runs on the main thread.
/// </summary>
public sealed class GameEvents
{
    /// <summary>A food was put on a board slot by the spawner.</summary>
    public event Action<Food>? FoodSpawned;

    /// <summary>A finger lifted a food.</summary>
    public event Action<Food>? FoodPickedUp;

    /// <summary>A finger let go of a food, and where it went.</summary>
    public event Action<Food, DropPlace>? FoodDropped;

    /// <summary>A recipe completed on a slot: the new food.</summary>
    public event Action<Food>? FoodCrafted;

    /// <summary>A food was dropped onto foods it makes no recipe with (dropped food, one it was dropped on).</summary>
    public event Action<Food, Food>? MergeRefused;

    /// <summary>A merge board became the board in use (at the start, and when the production level moves on).</summary>
    public event Action<Game.Merging.MergeBoard>? BoardInUse;

    /// <summary>A waiter took a food off the counter to carry it to a customer.</summary>
    public event Action<Food>? FoodLeftCounter;

    /// <summary>A waiter whose customer was gone put the food back on a free counter place (the new copy).</summary>
    public event Action<Food>? FoodPutBack;

    /// <summary>A goal was reached; its reward is paid right after (the goal, the reward).</summary>
    public event Action<Game.Goals.GoalEntry, float>? GoalCompleted;

    /// <summary>A customer was spawned into a serving line.</summary>
    public event Action<ClientAI>? CustomerArrived;

    /// <summary>A customer was served and paid this amount (its position is where).</summary>
    public event Action<ClientAI, float>? CustomerPaid;

    /// <summary>A customer ran out of patience and walks out.</summary>
    public event Action<ClientAI>? CustomerLeftAngry;

    /// <summary>An upgrade's level was raised by a purchase (the new level).</summary>
    public event Action<GenericUpgrade, int>? UpgradeBought;

    /// <summary>An upgrade button was pressed but its price could not be paid.</summary>
    public event Action<UpgradeButton>? PurchaseDenied;

    /// <summary>An upgrade button turned from too dear to affordable.</summary>
    public event Action<UpgradeButton>? ButtonAffordable;

    /// <summary>The player asked for a save (S); the save that answers it follows at once (<see cref="GameSaved"/> or <see cref="SaveFailed"/>).</summary>
    public event Action? SaveAsked;

    /// <summary>The save file was written, or handed to the store's writer thread (on S, pause or quit, or after a change).</summary>
    public event Action? GameSaved;

    /// <summary>Writing the save file failed (the log has why), here or as the writer thread reported it; the next flush tries again.</summary>
    public event Action? SaveFailed;

    /// <summary>The scene stopped (true) or went on (false) stepping.</summary>
    public event Action<bool>? PausedChanged;

    internal void RaiseFoodSpawned(Food food) => FoodSpawned?.Invoke(food);

    internal void RaiseFoodPickedUp(Food food) => FoodPickedUp?.Invoke(food);

    internal void RaiseFoodDropped(Food food, DropPlace place) => FoodDropped?.Invoke(food, place);

    internal void RaiseFoodCrafted(Food result) => FoodCrafted?.Invoke(result);

    internal void RaiseMergeRefused(Food dropped, Food onto) => MergeRefused?.Invoke(dropped, onto);

    internal void RaiseBoardInUse(Game.Merging.MergeBoard board) => BoardInUse?.Invoke(board);

    internal void RaiseFoodLeftCounter(Food food) => FoodLeftCounter?.Invoke(food);

    internal void RaiseFoodPutBack(Food food) => FoodPutBack?.Invoke(food);

    internal void RaiseGoalCompleted(Game.Goals.GoalEntry goal, float reward) => GoalCompleted?.Invoke(goal, reward);

    internal void RaiseCustomerArrived(ClientAI client) => CustomerArrived?.Invoke(client);

    internal void RaiseCustomerPaid(ClientAI client, float amount) => CustomerPaid?.Invoke(client, amount);

    internal void RaiseCustomerLeftAngry(ClientAI client) => CustomerLeftAngry?.Invoke(client);

    internal void RaiseUpgradeBought(GenericUpgrade upgrade, int level) => UpgradeBought?.Invoke(upgrade, level);

    internal void RaisePurchaseDenied(UpgradeButton button) => PurchaseDenied?.Invoke(button);

    internal void RaiseButtonAffordable(UpgradeButton button) => ButtonAffordable?.Invoke(button);

    internal void RaiseSaveAsked() => SaveAsked?.Invoke();

    internal void RaiseGameSaved() => GameSaved?.Invoke();

    internal void RaiseSaveFailed() => SaveFailed?.Invoke();

    /// <summary>Raised by the game manager when the host pauses or resumes the scene.</summary>
    public void RaisePausedChanged(bool paused) => PausedChanged?.Invoke(paused);
}
