using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Game.Common;
using Game.Common.Interfaces;
using Game.Selling;

namespace Game.Transporting;

/// <summary>
/// One waiter: finds a line without a waiter whose head ordered a food lying on the counter, reserves
/// that food, walks to it, picks it up, carries it to the line, serves the head and walks back.
/// </summary>
public sealed class WaiterAI : Component, IArtificialIntelligence
{
    public const float PICK_UP_PAUSE = 0.6f;
    public const float CARRY_TIME = 1.0f;
    public const float WALK_BACK_TIME = 1.0f;
    public const float TURN_TIME = 0.3f;
    public const float FOOD_TO_HAND_TIME = 0.2f;

    public Animator? cAnimator;
    public float offsetFromCash = 1;
    public float offsetFromFood = 1;
    public float waiterSpeedInSeconds = 1;
    public Transform? foodPlace;
    public Transform? waitPlace;
    private ClientsQueue? targetQueue;
    public Food? foodInHand;
    private Food? foundFood;
    private bool moving;
    private TweenHandle tween;
    private float foodTakingTimer;
    private readonly List<CountertopTrigger> _counterPlaces = new();

    public ClientsQueue? TargetQueue => targetQueue;

    public Food? FoundFood => foundFood;

    protected override void Update()
    {
        ProcessAI();
    }

    /// <summary>One step of behaviour, taken every frame.</summary>
    public void ProcessAI()
    {
        if (!targetQueue.IsPresent())
        {
            if (!FindWork())
            {
                return;
            }

            targetQueue!.Assign(this);
        }

        // The reserved food, or the one in hand, was deleted, crafted or cleared with the board: the job
        // cannot be done any more.
        if (!foundFood.IsPresent() || (foodInHand is not null && !foodInHand.IsPresent()))
        {
            GiveUp("the food was gone");
            return;
        }

        var foodPosition = foundFood.Transform.Position;
        var queuePosition = targetQueue.Transform.Position;

        if (!foodInHand.IsPresent())
        {
            if (!moving)
            {
                tween = Tweens.Move(Transform, foodPosition, waiterSpeedInSeconds);
                Trigger("Move");
                TurnToward(foodPosition);
                moving = true;
            }
            else if (IsWithinReach(foundFood, foodPosition))
            {
                Take(foundFood);
                tween.Kill();
                moving = false;
                foodTakingTimer = PICK_UP_PAUSE;
            }
            else if (!tween.IsActive)
            {
                // The walk ended where the food was when it set off, and the player has moved it since: lifted,
                // still in a finger, put on the board or on another counter place.
                GiveUp("the food left the counter");
                return;
            }
        }

        if (foodTakingTimer > 0)
        {
            foodTakingTimer -= Time.DeltaTime;
            return;
        }

        if (!foodInHand.IsPresent())
        {
            return;
        }

        if (!moving)
        {
            tween = Tweens.Move(Transform, queuePosition, waiterSpeedInSeconds);
            Trigger("MoveFood");
            TurnToward(queuePosition);
            moving = true;
            foodTakingTimer = CARRY_TIME;
            var head = targetQueue.GetCurrentClient();
            if (head.IsPresent())
            {
                head.foodIsGoing = true;
            }
        }
        else if (Vector3.Distance(Transform.Position, queuePosition) < offsetFromCash)
        {
            tween.Kill();
            if (waitPlace.IsPresent())
            {
                tween = Tweens.Move(Transform, waitPlace.Position, WALK_BACK_TIME);
            }

            Serve();
            Tweens.Rotate(Transform, Vector3.Zero, TURN_TIME);
            moving = false;
        }
    }

    // Looks through the lines in order for the first without a waiter whose head's order lies free on
    // the counter, and reserves that food.
    private bool FindWork()
    {
        Trigger("Idle");
        var manager = GameManager.Instance;
        if (!manager.IsPresent())
        {
            return false;
        }

        if (manager.queues is null)
        {
            return false;
        }

        var line = manager.WorkSearch.Find(manager.queues, manager.counterTopFood, out var food, out var hadOpenLine);
        if (line is not null)
        {
            foundFood = food!;
            foundFood.AssignWaiter(this);
            targetQueue = line;
            tween.Kill();
            return true;
        }

        // Every line without a waiter that the search passed let go of the last food found.
        if (hadOpenLine)
        {
            foundFood = null;
        }

        return false;
    }

    // Only a food lying on the counter is taken: never one out of the player's finger, nor one the player
    // put down elsewhere.
    private bool IsWithinReach(Food food, Vector3 foodPosition) =>
        food.onCounterTop.IsPresent() && !food.isMoving && !food.IsCarried
        && Vector3.Distance(Transform.Position, foodPosition) < offsetFromFood;

    public void Take(Food f)
    {
        foodInHand = f;
        // A food the player lifted off the counter after it was reserved has already left its place.
        if (f.onCounterTop.IsPresent())
        {
            f.Unregister();
        }

        Trigger("TakeFood");
        if (foodPlace.IsPresent())
        {
            Tweens.Move(f.Transform, foodPlace.Position, FOOD_TO_HAND_TIME);
        }

        f.Transform.SetParent(Transform, worldPositionStays: true);
        GameManager.Instance.Events.RaiseFoodLeftCounter(f);
    }

    public void Serve()
    {
        if (targetQueue.IsPresent() && foodInHand.IsPresent())
        {
            var head = targetQueue.GetCurrentClient();
            if (head.IsPresent())
            {
                targetQueue.Serve(this, foodInHand.Transform);
            }
            else
            {
                PutBack(foodInHand);
            }
        }

        targetQueue = null;
        foodInHand = null;
        foundFood = null;
        Trigger("Idle");
    }

    /// <summary>What the line being served asks for; nothing in the game asks the waiter.</summary>
    public string? GetRequestedFood() => targetQueue.IsPresent() ? targetQueue.GetCurrentlyRequestedFood() : null;

    // Nobody is left to take the food: a fresh copy goes onto a free counter place, where any waiter may
    // take it again (the carried one stays claimed by this waiter for good), and the carried one goes.
    // With every counter place taken, the food is simply removed.
    private void PutBack(Food carried)
    {
        var place = FindFreeCounterPlace();
        var prototype = GameManager.GetFood(carried.identifier);
        if (place is not null && prototype is not null)
        {
            var copy = Scene.Instantiate(prototype, place.Transform.Position, Quaternion.Identity);
            copy.Register(place);
            copy.LayOnCounter();
            GameManager.Instance.Events.RaiseFoodPutBack(copy);
        }

        Destroy(carried.SceneObject);
    }

    private CountertopTrigger? FindFreeCounterPlace()
    {
        Scene.FindAll(_counterPlaces);
        CountertopTrigger? free = null;
        foreach (var place in _counterPlaces)
        {
            if (place.IsFree)
            {
                free = place;
                break;
            }
        }

        _counterPlaces.Clear();
        return free;
    }

    // Lets go of a job that can no longer be done: the line may be served by someone else, its head's
    // patience counts again, a food still in play is free for any waiter, and this waiter walks back to
    // its wait place.
    private void GiveUp(string why)
    {
        if (targetQueue.IsPresent())
        {
            targetQueue.Release(this);
        }

        if (foundFood.IsPresent() && !foodInHand.IsPresent())
        {
            foundFood.ReleaseWaiter(this);
        }

        targetQueue = null;
        foundFood = null;
        foodInHand = null;
        moving = false;
        foodTakingTimer = 0;
        tween.Kill();
        if (waitPlace.IsPresent())
        {
            tween = Tweens.Move(Transform, waitPlace.Position, WALK_BACK_TIME);
        }

        Tweens.Rotate(Transform, Vector3.Zero, TURN_TIME);
        Trigger("Idle");
        Log.Info($"Waiter '{SceneObject.Name}' gave up its job: {why}.");
    }

    private void Trigger(string name) => cAnimator?.SetTrigger(name);

    // Turned about the upright only: a counter food lies higher than the waiter stands, and a full look
    // would tilt the whole body into the counter.
    private void TurnToward(Vector3 target) => Transform.LookAt(new Vector3(target.X, Transform.Position.Y, target.Z));
}
