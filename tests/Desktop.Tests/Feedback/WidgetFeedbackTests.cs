/*
 * Checks how a widget's state turns into a change of its rectangle and colour. WidgetFeedback.For
 * chooses the feedback from the three flags and the rectangle, Apply moves points or rectangles,
 * Tint changes colours, and Within joins the feedback of a nested widget to that of its
 * surroundings.
 */
using System.Numerics;
using Desktop.Feedback;
using Engine.Rendering;
using Engine.UI;

namespace Desktop.Tests.Feedback;

public sealed class WidgetFeedbackTests
{
    [Fact]
    public void APressedButtonShrinksAboutItsOwnCentreAndDarkens()
    {
        var rect = new ScreenRect(100, 200, 300, 80);

        var feedback = WidgetFeedback.For(interactable: true, pressed: true, hovered: true, rect);
        var pressed = feedback.Apply(rect);

        Assert.Equal(rect.Center.X, pressed.Center.X, 3);
        Assert.Equal(rect.Center.Y, pressed.Center.Y, 3);
        Assert.Equal(300 * WidgetFeedback.PressedScale, pressed.Width, 3);
        Assert.True(feedback.Tint(new Color(0.8f, 0.6f, 0.4f)).R < 0.8f);
    }

    [Fact]
    public void AHoveredButtonBrightensAndAButtonThatCannotBeClickedShowsNothing()
    {
        var rect = new ScreenRect(0, 0, 10, 10);

        Assert.True(WidgetFeedback.For(true, false, true, rect).Tint(new Color(0.5f, 0.5f, 0.5f)).G > 0.5f);
        // Pressed and hovered are both set here, yet a widget that is not interactable gets None.
        Assert.Equal(WidgetFeedback.None, WidgetFeedback.For(false, true, true, rect));
        Assert.Equal(WidgetFeedback.None, WidgetFeedback.For(true, false, false, rect));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(640f, 400f)]
    [InlineData(1200f, 50f)]
    public void FeedbackInsideFeedbackIsTheInnerThenTheOuter(float x, float y)
    {
        // The outer rectangle's centre is (640, 400), which is also one of the tested points; the
        // inner one's centre is (760, 350).
        var outer = WidgetFeedback.For(true, true, false, new ScreenRect(400, 300, 480, 200));
        var inner = WidgetFeedback.For(true, false, true, new ScreenRect(700, 320, 120, 60));
        var point = new Vector2(x, y);

        var combined = inner.Within(outer).Apply(point);
        // The inner feedback goes first, and its result is what the outer one moves.
        var stepwise = outer.Apply(inner.Apply(point));

        Assert.Equal(stepwise.X, combined.X, 3);
        Assert.Equal(stepwise.Y, combined.Y, 3);
    }
}
