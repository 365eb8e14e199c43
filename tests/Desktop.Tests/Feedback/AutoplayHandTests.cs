/*
 * Runs the real autoplayer on the restaurant scene and compares what AutoplayHand records with the
 * player's own finger state. Each frame ticks the player, steps the scene and records the hand
 * into a cleared DrawList, so the counts belong to that frame alone. The fixed seed and time step
 * keep the run's inputs the same each time.
 */
using System.Numerics;
using Desktop.Feedback;
using Desktop.Rendering;
using Desktop.Tests.Support;
using Game.Autoplay;

namespace Desktop.Tests.Feedback;

/// <summary>The hand the window draws for the autoplayer: where its finger is, and a ring while it touches.</summary>
public sealed class AutoplayHandTests : IDisposable
{
    private readonly TempFolder _save = new();

    public void Dispose()
    {
        Engine.Core.SceneManager.UnloadAll();
        _save.Dispose();
    }

    [Fact]
    public void TheFingertipIsDrawnAtTheAutoplayFingerWithARingOnlyWhileItTouches()
    {
        var scene = RestaurantFixture.Load(_save.Path);
        scene.ScreenSize = new Vector2(1280, 800);
        var player = new Autoplayer(scene, pace: AutoplayPace.Human, seed: 3);
        var hand = new AutoplayHand { Player = player };
        var list = new DrawList();

        // Before its first gesture the hand has no place on the screen.
        hand.Record(list, scene.ScreenSize);
        Assert.Equal(0, list.ScreenCount);

        var touching = 0;
        var lifted = 0;
        // One minute of play at 60 frames a second, enough for many touches and lifts.
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            player.Tick();
            scene.Step(1f / 60);
            if (!player.HandShown)
            {
                continue;
            }

            list.Clear();
            hand.Record(list, scene.ScreenSize);
            var tip = player.HandAt;
            var covered = false;
            foreach (var draw in list.Screen)
            {
                // Any rounded rectangle may cover the tip; the point tested lies 3 pixels below
                // it, so a shape starting just under the fingertip still counts.
                covered |= draw.Kind == ScreenDrawKind.RoundedRectangle
                    && tip.X >= draw.Rect.X && tip.X <= draw.Rect.X + draw.Rect.Width
                    && tip.Y + 3 >= draw.Rect.Y && tip.Y + 3 <= draw.Rect.Y + draw.Rect.Height;
            }

            Assert.True(covered, $"frame {frame}: no part of the hand at the fingertip {tip}");
            Assert.Equal(player.HandDown ? 1 : 0, list.Count(ScreenDrawKind.Ring));
            touching += player.HandDown ? 1 : 0;
            lifted += player.HandDown ? 0 : 1;
        }

        // Guards against an empty pass: without over a second in each state, the checks above
        // could have seen only one of them, or neither.
        Assert.True(touching > 60 && lifted > 60, $"{touching} frames touching, {lifted} lifted");
    }

    [Fact]
    public void WithoutAnAutoplayerNothingIsDrawn()
    {
        var list = new DrawList();
        new AutoplayHand().Record(list, new Vector2(1280, 800));
        Assert.Equal(0, list.ScreenCount);
    }
}
