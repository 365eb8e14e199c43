/*
 * Plays 3600 frames of the whole selling loop on a ServingFixture and then balances the books. In
 * each frame a scripted player restocks the counter, the scene steps, and the test records new
 * customers and the orders of those newly served. The closing checks compare these records with
 * the cash, the removed objects and the refilled lines, so recording has to happen while a
 * customer's life still lasts.
 */
using System.Numerics;
using Engine.Core;
using Game.Common;
using Game.Selling;
using Game.Transporting;

namespace Game.Tests.Selling;

public sealed class ServingLoopTests : IDisposable
{
    private readonly ServingFixture _f = new(seed: 11);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FoodsPutOnTheCounterReachTheRightCustomersWhoPayAndLeaveWhileTheLinesRefill()
    {
        _f.SetIncome(1.5f);
        _f.Board.canBeSpawnedOnThisBoard.AddRange(new[] { _f.Soup, _f.Cake });
        var lines = new[]
        {
            _f.AddLine(Vector3.Zero, targetClients: 3),
            _f.AddLine(new Vector3(-3, 0, 0), targetClients: 3),
        };
        foreach (var line in lines)
        {
            // The exit lies 0.5 to the left of the line and 6 behind it: for the line at x = -3
            // that is (-3.5, 0, -6).
            var exit = line.Transform.Position + new Vector3(-0.5f, 0, -6);
            _f.AddDestroyer(exit, new Vector3(0.3f, 2, 0.3f));
        }

        _f.AddWaiter(new Vector3(3, 0, 0));
        _f.AddWaiter(new Vector3(4, 0, 0));
        var places = new[]
        {
            _f.AddCounterPlace(new Vector3(2, 0, 2)),
            _f.AddCounterPlace(new Vector3(3, 0, 2)),
            _f.AddCounterPlace(new Vector3(4, 0, 2)),
        };

        // A customer is an object in one of its lives: objects come back as new customers.
        var paidFor = new Dictionary<(ClientAI Client, int Life), string>();
        var seen = new Dictionary<(ClientAI Client, int Life), ClientsQueue?>();
        var mostTweens = 0;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            // The counter is filled before the step, so waiters can already find the food in this
            // frame.
            PlayerFillsTheCounter(lines, places);
            _f.Step();
            mostTweens = Math.Max(mostTweens, _f.Scene.Tweens.ActiveCount);
            foreach (var client in _f.Scene.FindAll<ClientAI>())
            {
                var customer = (client, client.SceneObject.Life);
                // TryAdd keeps the first value, so a customer counts for the line it was first
                // seen in, whatever CurrentQueue holds later.
                seen.TryAdd(customer, client.CurrentQueue);
                if (client.HasBeenServed && !paidFor.ContainsKey(customer))
                {
                    paidFor[customer] = client.GetRequestedFood();
                    // Single throws when the food place holds no food or more than one, so a
                    // double delivery also fails here.
                    var held = client.foodPlace!.Children.Select(c => c.SceneObject.GetComponent<Food>()).Single(f => f is not null);
                    Assert.Equal(client.GetRequestedFood(), held!.identifier);
                }
            }
        }

        // An object that came back with another Life counts as removed too, because the customer
        // recorded under the old number is gone.
        var destroyed = seen.Keys.Count(c => c.Client.SceneObject.IsDestroyed || c.Client.SceneObject.Life != c.Life);
        // With the income factor of 1.5 a soup at 5 adds 7.5 and a cake at 12 adds 18. An order of
        // NOT_ALLOWED has no price to look up and adds nothing.
        var expected = paidFor.Values.Sum(order => order == ClientAI.NOT_ALLOWED ? 0f : GameManager.GetFood(order)!.price * 1.5f);
        Assert.True(paidFor.Count >= 20, $"only {paidFor.Count} customers were served in a minute");
        Assert.Equal(expected, _f.Cash, 3);
        // Up to four served customers may still be walking out when the last frame ends.
        Assert.True(destroyed >= paidFor.Count - 4, $"{destroyed} customers removed, {paidFor.Count} served");
        Assert.All(lines, line => Assert.True(seen.Values.Count(queue => queue == line) >= 10, "the line did not refill"));
        Assert.InRange(_f.Scene.FindAll<ClientAI>().Count, 0, 12);
        Assert.True(mostTweens < 40, $"{mostTweens} timed moves at once");
        Assert.Equal(0, _f.Scene.Log.ErrorCount);
        Assert.Equal(0, _f.Scene.Log.WarningCount);
    }

    // What a player would do: put on a free counter place a food that some head is waiting for and that is
    // not on the counter yet.
    private void PlayerFillsTheCounter(ClientsQueue[] lines, CountertopTrigger[] places)
    {
        foreach (var place in places)
        {
            if (place.currentFood.IsPresent())
            {
                continue;
            }

            foreach (var line in lines)
            {
                var wanted = line.GetCurrentlyRequestedFood();
                if (wanted is null || wanted == ClientAI.NOT_ALLOWED || line.HasWaiter)
                {
                    continue;
                }

                // One food of each kind is enough at a time: when both heads want soup, only one
                // soup is put down.
                if (_f.Manager.counterTopFood.Exists(f => f.identifier == wanted))
                {
                    continue;
                }

                _f.PutOnCounter(_f.Prototype(wanted), place);
                // A place takes one food. The next place starts again from the first line and sees
                // the food just added.
                break;
            }
        }
    }
}
