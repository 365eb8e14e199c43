/*
 * Checks what a Hand does when its scene creates it: under a canvas it finds the canvas rectangle
 * and its own rectangle and image, then deactivates its object; without a canvas it logs an error
 * and stays active. The first case uses a scene built by SaveWorld, the second a scene made
 * directly, so that the test holds its log.
 */
using Engine.Core;
using Engine.Saving;
using Engine.UI;
using Game.Common.UI.Elements;
using Game.Tests.Data;

namespace Game.Tests.Interface;

public sealed class HandTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHandFindsItsPartsAndHidesWhenCreated(bool enabled)
    {
        Hand hand = null!;
        RectTransform canvasRect = null!;
        var scene = _world.Start(s =>
        {
            var canvas = s.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            canvasRect = canvas.AddComponent<RectTransform>();
            // The panel sits between canvas and hand, so the search has to climb past the direct
            // parent.
            var panel = s.CreateObject("panel", canvas.Transform);
            var obj = s.CreateObject("hand", panel.Transform);
            obj.AddComponent<RectTransform>();
            obj.AddComponent<Image>();
            hand = obj.AddComponent<Hand>();
            // The expectations are the same for both settings: the hand hides at creation either
            // way.
            hand.handCursorEnabled = enabled;
        });
        scene.Step(0.02f);

        Assert.False(hand.SceneObject.ActiveSelf);
        Assert.Same(canvasRect, hand.canvas);
        Assert.Same(hand.GetComponent<RectTransform>(), hand.rt);
        Assert.Same(hand.GetComponent<Image>(), hand.img);
    }

    [Fact]
    public void AHandOutsideACanvasFailsAtCreationAndStaysVisible()
    {
        var log = new Log();
        var scene = new Scene("test", 1, log, new KeyValueStore(_world.Folder));
        var hand = scene.CreateObject("hand").AddComponent<Hand>();

        // The failure in Awake ends up in the log instead of being thrown here, so the checks
        // below still run.
        scene.Begin();

        Assert.True(hand.SceneObject.ActiveSelf);
        Assert.Null(hand.img);
        Assert.True(log.Contains("Hand.Awake", LogLevel.Error));
    }
}
