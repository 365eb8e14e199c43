/*
 * Raises game events on a loaded restaurant and compares the sounds a SoundBoard asks for with the
 * expected kinds and pitches. Start loads the scene, then attaches a board whose output is a
 * Recorder, which adds each request to the shared list of played sounds. It must run first,
 * because the tests then use the GameManager instance and the events it returns. Scenes are
 * unloaded around each test, as they are static state.
 */
using System.Numerics;
using Desktop.Audio;
using Desktop.Tests.Support;
using Engine.Core;
using Game;
using Game.Common;

namespace Desktop.Tests.Audio;

/// <summary>The game's events on the real restaurant as the sound board hears them.</summary>
public sealed class GameSoundsTests : IDisposable
{
    private readonly TempFolder _save = new();
    private readonly List<(SoundKind Kind, float Pitch)> _played = new();

    public GameSoundsTests() => SceneManager.UnloadAll();

    public void Dispose()
    {
        SceneManager.UnloadAll();
        _save.Dispose();
    }

    [Fact]
    public void AMergeIsHeardAsTheMergeAndARefusedDropAsTheRefusalNeitherAsADrop()
    {
        var (scene, events) = Start();
        var database = GameManager.Instance.foodDatabase;
        // A food made from two of the same part, so putting that part twice into one slot crafts
        // it.
        var twin = database.First(f => f.recipe.Count == 2 && f.recipe[0] == f.recipe[1]);
        var part = database.First(f => f.identifier == twin.recipe[0]);
        var slot = scene.FindAll<Game.Merging.Slot>().First(s => !s.HasFood);
        var first = Put(scene, part, slot);
        var second = Put(scene, part, slot);
        // The slot crafted as the second food was offered: the finger's drop follows.
        events.RaiseFoodDropped(second, DropPlace.Slot);

        Assert.Equal([SoundKind.Merge], _played.Select(p => p.Kind));
        // The merge used up the food that was in the slot.
        Assert.True(first.SceneObject.IsDestroyPending);

        _played.Clear();
        var other = database.First(f => f != part && f != twin);
        events.RaiseMergeRefused(other, part);
        events.RaiseFoodDropped(other, DropPlace.Back);
        events.RaiseFoodDropped(other, DropPlace.Back);
        events.RaiseFoodDropped(other, DropPlace.Bin);

        // The first return after a refusal adds no sound, since the refusal was already heard. The
        // second is an ordinary drop at pitch 1, and the bin lowers the drop to 0.7.
        Assert.Equal([(SoundKind.Refused, 1f), (SoundKind.Drop, 1f), (SoundKind.Drop, 0.7f)], _played);
    }

    [Fact]
    public void APaymentIsHeardAtThePitchOfItsAmount()
    {
        var (scene, events) = Start();
        // A customer may not be in the scene yet after a single step, so the manager's first
        // client stands in.
        var client = scene.FindFirst<Game.Selling.ClientAI>() ?? GameManager.Instance.clients[0];

        events.RaiseCustomerPaid(client, 1);
        events.RaiseCustomerPaid(client, 64);

        Assert.Equal([(SoundKind.Payment, 1f), (SoundKind.Payment, SoundBoard.PaymentPitch(64))], _played);
        Assert.True(_played[1].Pitch > 1.5f);
    }

    private (Scene Scene, GameEvents Events) Start()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        // Stepped before the board listens, so events raised by this first step are not recorded.
        scene.Step(1f / 60);
        var seconds = new float[EffectSounds.All.Count];
        // The clock stays at 0, so the outcome does not depend on real time.
        var board = new SoundBoard(new Recorder(_played), seconds, () => 0, AudioSettings.Defaults);
        var events = GameManager.Instance.Events;
        board.Listen(events);
        return (scene, events);
    }

    /// <summary>
    /// Creates a food just above the slot and offers it there. The slot must accept it, whether it
    /// is empty or already holds the matching part.
    /// </summary>
    private static Food Put(Scene scene, Food prototype, Game.Merging.Slot slot)
    {
        var food = scene.Instantiate(prototype, slot.Transform.Position + new Vector3(0, 0.1f, 0), Quaternion.Identity);
        food.EnterSlot(slot);
        Assert.True(slot.AssignFood(food));
        return food;
    }

    private sealed class Recorder(List<(SoundKind Kind, float Pitch)> played) : ISoundOutput
    {
        public void Play(SoundKind kind, float pitch) => played.Add((kind, pitch));

        public void SetVolumes(float effects, float music)
        {
        }
    }
}
