using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Game.Common;
using Game.Common.Interfaces;

namespace Game.Selling;

/// <summary>
/// One customer: orders a food, walks to its place in the line, waits at the head while its patience
/// runs down, and walks out either served (after paying) or angry.
/// </summary>
public sealed class ClientAI : Component, IArtificialIntelligence
{
    /// <summary>The order of a customer that left angry: no counter food matches it.</summary>
    public const string NOT_ALLOWED = "not_allowed";

    // Closer than this to its place, a customer stands still.
    private const float PlaceReach = 0.2f;

    // Closer than this to the end of its side step, a customer starts the final walk.
    private const float StepOutReach = 0.1f;

    // A new place closer than this to the running walk's end keeps that walk.
    private const float SameTarget = 0.01f;

    public Animator? cAnimator;
    public float queueOffsetFromStart = 1;
    public float queueOffsetFromPrevious = 1;
    public float servedMoveBy = 0.5f;
    public float servedMoveToDistance = 6;
    public float speed = 3;
    public Transform? foodPlace;
    public MeshRenderer? clientMeshRenderer;
    public Material? happyFaceMaterial;
    public Material? sadFaceMaterial;
    public Material? angryFaceMaterial;
    private string food = "";
    public float angryTimeMin = 3;
    public float angryTimeMax = 5;
    private float angryTime;
    private float angryTimeLeft = 5;
    internal bool beingServedNow;
    private int queuePosition;
    private bool moving;
    private TweenHandle tween;
    private Vector3 moveTarget;
    private ClientsQueue? currentQueue;
    private bool hasBeenServed;
    private bool hasBeenCompleted;
    public Image? foodIconRenderer;
    public SceneObject? foodIconObject;
    public bool foodIsGoing;

    // Where the running walk to the customer's place ends; a new walk starts only when this changes.
    private Vector3 _placeTarget;

    /// <summary>The database food the customer ordered; nothing in the game reads it.</summary>
    public Food? FoodReference => GameManager.GetFood(food);

    /// <summary>Whether the customer heads its line; nothing in the game reads it.</summary>
    public bool FirstInQueue => queuePosition == 0;

    public float AngryTime => angryTime;

    public float AngryTimeLeft => angryTimeLeft;

    public bool HasBeenServed => hasBeenServed;

    public bool HasBeenCompleted => hasBeenCompleted;

    public bool BeingServedNow => beingServedNow;

    public ClientsQueue? CurrentQueue => currentQueue;

    /// <summary>
    /// Why a customer cannot be summoned for <paramref name="queue"/> right now, or none when it can:
    /// it needs a game manager with a customer prototype, a current board with something to order,
    /// and a spawn point.
    /// </summary>
    public static string? SummonProblem(ClientsQueue queue)
    {
        if (!queue.clientSpawnPoint.IsPresent())
        {
            return "the line has no customer spawn point";
        }

        var manager = GameManager.Instance;
        if (!manager.IsPresent())
        {
            return "there is no game manager";
        }

        if (manager.clients.Count == 0)
        {
            return "there is no customer prototype";
        }

        // Until the board check has run there is no board, and so nothing to order.
        if (!manager.AssignedBoard.IsPresent())
        {
            return "no merge board is in use yet";
        }

        if (manager.GiveCurrentSpawnableFoodList().Count == 0)
        {
            return "the board in use has no food to order";
        }

        return null;
    }

    /// <summary>Creates a customer for <paramref name="queue"/>; see <see cref="SummonProblem"/> for what it needs.</summary>
    public static ClientAI Summon(ClientsQueue queue)
    {
        var manager = GameManager.Instance;
        var prototype = manager.GetClientPrefab();
        var spawnPoint = queue.clientSpawnPoint!;
        var client = queue.Scene.Instantiate(prototype, spawnPoint.Position, Quaternion.Identity, spawnPoint);

        client.angryTime = queue.Scene.Random.Range(client.angryTimeMin, client.angryTimeMax);
        client.angryTimeLeft = client.angryTime;

        var foods = manager.GiveCurrentSpawnableFoodList();
        var ordered = foods[queue.Scene.Random.Range(0, foods.Count)];
        client.food = ordered.identifier;

        if (client.foodIconRenderer is not null)
        {
            client.foodIconRenderer.sprite = (GameManager.GetFood(client.food) ?? ordered).foodSprite;
        }

        client.currentQueue = queue;
        return client;
    }

    protected override void Update()
    {
        if (!hasBeenCompleted)
        {
            ProcessAI();
        }
    }

    public void ProcessAI()
    {
        if (hasBeenCompleted)
        {
            return;
        }

        if (hasBeenServed)
        {
            Trigger("MoveFood2");
            MoveOut();
        }
        else if (angryTimeLeft > 0)
        {
            WalkToPlace();
        }

        if (!beingServedNow)
        {
            Trigger("Idle");
        }

        if (queuePosition == 0)
        {
            Trigger("Idle");
            angryTimeLeft -= Time.DeltaTime;
            foodIconObject?.SetActive(!hasBeenServed && !moving);

            if (angryTimeLeft <= 0 && !hasBeenCompleted)
            {
                if (foodIsGoing)
                {
                    return;
                }

                // Walking out takes several frames; the customer leaves angry once.
                var leaving = !string.Equals(food, NOT_ALLOWED, StringComparison.Ordinal);
                food = NOT_ALLOWED;
                Trigger("Move");
                MoveOut();
                if (leaving)
                {
                    GameManager.Instance.Events.RaiseCustomerLeftAngry(this);
                }
            }
        }

        ChangeFaceMaterial(FaceNow());
    }

    /// <summary>The customer's place in its line: behind the line's position along −z, one spacing per index.</summary>
    public Vector3 PlaceInLine(int index)
    {
        var q = currentQueue!.Transform.Position;
        return new Vector3(q.X, q.Y, q.Z - (queueOffsetFromStart + (queueOffsetFromPrevious * index)));
    }

    // One walk at a time: a running walk to the same place is left to finish; a new place replaces it.
    private void WalkToPlace()
    {
        var place = PlaceInLine(queuePosition);
        var distance = Vector3.Distance(Transform.Position, place);
        if (distance <= PlaceReach)
        {
            // Close enough; a walk still heading for an earlier place would only carry it off again.
            if (tween.IsActive && Vector3.Distance(_placeTarget, place) >= SameTarget)
            {
                tween.Kill();
            }

            return;
        }

        Trigger("Move");
        if (tween.IsActive && Vector3.Distance(_placeTarget, place) < SameTarget)
        {
            return;
        }

        StartWalk(place, distance / speed);
        _placeTarget = place;
    }

    public void MoveOut()
    {
        if (!moving)
        {
            moveTarget = Transform.Position - new Vector3(servedMoveBy, 0, 0);
            StartWalk(moveTarget, MathF.Abs(servedMoveBy) / speed);
            moving = true;
        }

        if (Vector3.Distance(Transform.Position, moveTarget) < StepOutReach)
        {
            tween.Kill();
            currentQueue!.InfoClientWalkingAway(this);
            var q = currentQueue.Transform.Position;
            moveTarget = new Vector3(q.X - servedMoveBy, q.Y, q.Z - servedMoveToDistance);
            StartWalk(moveTarget, Vector3.Distance(Transform.Position, moveTarget) / speed);
            hasBeenCompleted = true;
            moving = false;
        }
    }

    private void StartWalk(Vector3 target, float seconds)
    {
        tween.Kill();
        tween = Tweens.Move(Transform, target, seconds);
        Transform.LookAt(target);
    }

    public void InfoQueue(int index)
    {
        queuePosition = index;
    }

    /// <summary>Marks the customer as being served, as its line's Assign does by itself; nothing calls it.</summary>
    public void InformBeingServed()
    {
        beingServedNow = true;
    }

    public string GetRequestedFood() => food;

    public void InfoHasBeenServed(Transform t)
    {
        Pay();
        t.SetParent(foodPlace, worldPositionStays: true);
        Tweens.MoveLocal(t, Vector3.Zero, 0.2f);
        currentQueue!.InfoClientWalkingAway(this);
        Trigger("TakeFood");
        hasBeenServed = true;
    }

    // The ordered food's price, not the delivered one's. A customer who left angry ordered nothing that
    // can be paid for; a missing economy or income upgrade skips the payment and serving goes on.
    private void Pay()
    {
        var manager = GameManager.Instance;
        var economy = Economy.Instance;
        if (!manager.IsPresent() || !economy.IsPresent())
        {
            return;
        }

        var ordered = GameManager.GetFood(food);
        if (ordered is null || manager.incomeUpgrade is null)
        {
            return;
        }

        try
        {
            var amount = ordered.price * manager.incomeUpgrade.Value;
            economy.AddCash(amount);
            manager.Events.RaiseCustomerPaid(this, amount);
        }
        catch (Exception e)
        {
            // Whatever goes wrong with the payment (an upgrade without a table, say), serving goes on.
            Log.Warning($"Customer '{SceneObject.Name}' could not pay for '{food}': {e.Message}");
        }
    }

    /// <summary>Shows the face of <paramref name="emote"/> now; the customer picks its own face every frame, so nothing calls it.</summary>
    public void Emote(ClientEmote emote)
    {
        switch (emote)
        {
            case ClientEmote.Happy:
                ChangeFaceMaterial(happyFaceMaterial);
                break;
            case ClientEmote.Sad:
                ChangeFaceMaterial(sadFaceMaterial);
                break;
            case ClientEmote.Angry:
                ChangeFaceMaterial(angryFaceMaterial);
                break;
        }
    }

    private Material? FaceNow()
    {
        if (hasBeenServed)
        {
            return happyFaceMaterial;
        }

        if (angryTimeLeft < 0.3f * angryTime)
        {
            return angryFaceMaterial;
        }

        return angryTimeLeft < 0.6f * angryTime ? sadFaceMaterial : happyFaceMaterial;
    }

    private void ChangeFaceMaterial(Material? m)
    {
        if (clientMeshRenderer is null || m is null)
        {
            return;
        }

        // The face is set every frame; copying the list only when it changes keeps frames allocation-free.
        if (ReferenceEquals(clientMeshRenderer.MainMaterial, m))
        {
            return;
        }

        var materials = clientMeshRenderer.GetMaterials();
        if (materials.Count == 0)
        {
            materials.Add(m);
        }
        else
        {
            materials[0] = m;
        }

        clientMeshRenderer.SetMaterials(materials);
    }

    private void Trigger(string name) => cAnimator?.SetTrigger(name);
}
