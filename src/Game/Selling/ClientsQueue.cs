using Engine.Core;
using Game.Transporting;

namespace Game.Selling;

/// <summary>
/// One serving line: keeps its customers in order (index 0 is the head), tops the line up on a random
/// delay, and lets one waiter at a time serve the head.
/// </summary>
public sealed class ClientsQueue : Component
{
    public int targetClients = 5;
    public Transform? clientSpawnPoint;
    public float minSpawnDelay = 1;
    public float maxSpawnDelay = 3;
    public List<ClientAI> clients = new();
    private WaiterAI? currentWaiter;
    private float _spawnDelayLeft = 1;

    // A line that cannot summon retries every frame; one warning per outage is enough.
    private bool _summonWarningLogged;

    // On the very first frame the board check may not have run yet; only an outage that lasts is worth a warning.
    private int _summonFailures;

    public bool HasWaiter => currentWaiter.IsPresent();

    protected override void Awake()
    {
        _spawnDelayLeft = 0;
    }

    protected override void Update()
    {
        DropVanishedClients();

        for (var i = 0; i < clients.Count; i++)
        {
            clients[i].InfoQueue(i);
        }

        if (_spawnDelayLeft > 0)
        {
            _spawnDelayLeft -= Time.DeltaTime;
        }

        // When summoning fails the delay stays spent, so the next frame tries again.
        if (clients.Count < targetClients && _spawnDelayLeft <= 0 && TrySpawnClient())
        {
            _spawnDelayLeft = Random.Range(minSpawnDelay, maxSpawnDelay);
        }
    }

    /// <summary>Summons one customer now, as the line's own top-up does; nothing in the game calls it directly.</summary>
    public void SpawnClient() => TrySpawnClient();

    private bool TrySpawnClient()
    {
        var problem = ClientAI.SummonProblem(this);
        if (problem is not null)
        {
            _summonFailures++;
            if (!_summonWarningLogged && _summonFailures > 1)
            {
                Log.Warning($"Line '{SceneObject.Name}' cannot summon a customer yet: {problem}. It tries again every frame.");
                _summonWarningLogged = true;
            }

            return false;
        }

        _summonWarningLogged = false;
        _summonFailures = 0;
        var client = ClientAI.Summon(this);
        clients.Add(client);
        GameManager.Instance.Events.RaiseCustomerArrived(client);
        return true;
    }

    public ClientAI? GetCurrentClient() => clients.Count > 0 ? clients[0] : null;

    public string? GetCurrentlyRequestedFood()
    {
        if (clients.Count > 0 && clients[0].IsPresent())
        {
            return clients[0].GetRequestedFood();
        }

        return null;
    }

    public void Assign(WaiterAI waiter)
    {
        if (clients.Count > 0 && clients[0].IsPresent())
        {
            clients[0].beingServedNow = true;
        }

        currentWaiter = waiter;
    }

    public void Serve(WaiterAI from, Transform food)
    {
        if (clients.Count == 0)
        {
            return;
        }

        currentWaiter = null;
        clients[0].InfoHasBeenServed(food);
    }

    /// <summary>Serves <paramref name="to"/> rather than the head; nothing in the game calls this overload.</summary>
    public void Serve(WaiterAI from, ClientAI to, Transform food)
    {
        currentWaiter = null;
        to.InfoHasBeenServed(food);
    }

    public void InfoClientWalkingAway(ClientAI client)
    {
        var index = clients.IndexOf(client);
        if (index < 0)
        {
            return;
        }

        clients.RemoveAt(index);
        currentWaiter = null;
    }

    /// <summary>
    /// A waiter that cannot finish its job lets go of the line. When the line is still bound to it (or to
    /// nobody), the head is no longer marked as being served or as having food on the way, so its
    /// patience counts again. A line already taken over by another waiter is left alone.
    /// </summary>
    public void Release(WaiterAI waiter)
    {
        if (currentWaiter.IsPresent() && !ReferenceEquals(currentWaiter, waiter))
        {
            return;
        }

        currentWaiter = null;
        var head = GetCurrentClient();
        if (head.IsPresent())
        {
            head.beingServedNow = false;
            head.foodIsGoing = false;
        }
    }

    // A customer removed from the scene while still in line (a destroyer volume in its way) would hold
    // its place for good; treat it as having walked away.
    private void DropVanishedClients()
    {
        for (var i = clients.Count - 1; i >= 0; i--)
        {
            if (!clients[i].IsPresent())
            {
                InfoClientWalkingAway(clients[i]);
            }
        }
    }
}
