/*
 * Raises save events on a GameEvents and reads which message Toasts holds afterwards. Time comes
 * from a function passed to Toasts, so a test can hold it still or move it on without waiting.
 */
using System.Text;
using Desktop.Feedback;
using Game;

namespace Desktop.Tests.Feedback;

/// <summary>"Saved" answers the player's S only; a failed save is told whenever it happens.</summary>
public sealed class ToastTests
{
    [Theory]
    [InlineData(new[] { "asked", "saved" }, "Saved")]
    [InlineData(new[] { "saved" }, null)]
    [InlineData(new[] { "asked", "saved", "saved" }, "Saved")]
    [InlineData(new[] { "failed" }, "Save failed: see the log")]
    [InlineData(new[] { "asked", "failed", "saved" }, "Save failed: see the log")]
    public void TheMessageFollowsTheGamesSaves(string[] happenings, string? shown)
    {
        var events = new GameEvents();
        // Only the message's choice is tested: nothing is drawn, so no font is needed.
        var toasts = new Toasts(null!, static () => 0);
        toasts.Listen(events);

        // Time stands still at 0, so no message runs out in between: after "asked", "failed",
        // "saved" the failure is still the one held.
        foreach (var happening in happenings)
        {
            switch (happening)
            {
                case "asked":
                    events.RaiseSaveAsked();
                    break;
                case "saved":
                    events.RaiseGameSaved();
                    break;
                default:
                    events.RaiseSaveFailed();
                    break;
            }
        }

        // The last byte of the buffer is not part of the text and is cut off; no current message
        // compares as null.
        Assert.Equal(shown, toasts.Current is { } text ? Encoding.UTF8.GetString(text, 0, text.Length - 1) : null);
    }

    [Fact]
    public void ASaveLongAfterTheKeyIsNotTold()
    {
        var events = new GameEvents();
        var now = 0.0;
        var toasts = new Toasts(null!, () => now);
        toasts.Listen(events);

        events.RaiseSaveAsked();
        events.RaiseGameSaved();
        // The lambda reads this variable on each call, so the assignment takes Toasts one second
        // past the message's life. The second save then has no fresh request to answer.
        now = Toasts.Seconds + 1;
        events.RaiseGameSaved();

        Assert.Null(toasts.Current);
    }
}
