/*
 * Feeds made-up input to the new game's question and checks its answer. Handle returns null while
 * nothing is decided, false for Cancel and true for starting over. The page must be opened first,
 * which puts the choice on Cancel.
 */
using System.Numerics;
using Desktop.Menu;

namespace Desktop.Tests.Menu;

/// <summary>The new game's question never starts over by itself: it opens on Cancel, and each way of answering says what it says.</summary>
public sealed class NewGamePageTests
{
    private static readonly Vector2 Screen = new(1280, 800);

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void EnterTakesWhatTheArrowsChose(bool right, bool down, bool expected)
    {
        var page = new NewGamePage();
        page.Open();
        if (right)
        {
            // Moving the choice is no answer yet, so null is expected. Right and Down each go to
            // the other button: one of them leads to true, both together lead back to Cancel and
            // false.
            Assert.Null(page.Handle(new MenuHands(false, false, false, true, false, null, false, false), Screen));
        }

        if (down)
        {
            Assert.Null(page.Handle(new MenuHands(false, true, false, false, false, null, false, false), Screen));
        }

        Assert.Equal(expected, page.Handle(new MenuHands(false, false, false, false, true, null, false, false), Screen));
    }

    [Fact]
    public void AClickTakesTheButtonItIsOnAndAClickBesideThemNothing()
    {
        var page = new NewGamePage();
        page.Open();

        Assert.Null(page.Handle(Click(new Vector2(5, 5)), Screen));
        Assert.Equal(false, page.Handle(Click(NewGamePage.Button(false, Screen).Center), Screen));
        Assert.Equal(true, page.Handle(Click(NewGamePage.Button(true, Screen).Center), Screen));
        // Guards the two clicks above: buttons in the same place could not be told apart.
        Assert.NotEqual(NewGamePage.Button(false, Screen), NewGamePage.Button(true, Screen));
    }

    /// <summary>
    /// The five keys stay up; the pointer is at the given point with its button just pressed and
    /// held.
    /// </summary>
    private static MenuHands Click(Vector2 at) => new(false, false, false, false, false, at, true, true);
}
