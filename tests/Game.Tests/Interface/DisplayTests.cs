/*
 * Checks that the number, cash and text displays write their bound DynamicValue into a label and
 * follow its later changes. Cash displays are created in the callback that builds the scene, while
 * number and text displays are added to a running scene and switched off and on so that they get
 * created. A first frame is stepped before labels are compared; later changes are checked without
 * another step, because the setter itself updates the label. Labels preset to the Authored text
 * reveal when a display wrote nothing.
 */
using System.Globalization;
using System.Reflection;
using Engine.Core;
using Engine.UI;
using Game.Common;
using Game.Common.Data;
using Game.Common.UI.Elements;
using Game.Tests.Data;

namespace Game.Tests.Interface;

public sealed class DisplayTests : IDisposable
{
    private const string Authored = "authored";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of a theory gets its
    /// own world.
    /// </summary>
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Int sums wrap, so int.MaxValue + 1 reads -2147483648. Rounding drops the fraction towards
    /// zero: 2.9 gives 2, -2.9 gives -2, and NaN gives 0. Without rounding, 0.1 + 0.2 reads 0.3 for
    /// float and double alike, because fewer digits are written than the sum holds. Bool, char and
    /// long, and double combined with rounding, are not shown and leave the authored text.
    /// </summary>
    public static TheoryData<string, object, object, string?, string?, bool, string> Numbers => new()
    {
        // culture, value, difference, prefix, suffix, roundToInt → label
        { "", 4, 1, "", "", false, "5" },
        { "", -7, 0, "$", " left", false, "$-7 left" },
        { "", int.MaxValue, 1, null, null, false, "-2147483648" },
        { "", 2.9f, 0f, "", "", true, "2" },
        { "", -2.9f, 0f, "", "", true, "-2" },
        { "", 4, 1, "#", "", true, "#5" },
        { "", float.NaN, 0f, "", "", true, "0" },
        { "", 2.5f, 0f, "x", null, false, "x2.5" },
        { "", 1.5f, 0.5f, "", "", false, "2" },
        { "", 0.1f, 0.2f, "", "", false, "0.3" },
        { "", 1e7f, 0f, "", "", false, "1E+07" },
        { "", 0.0001f, 0f, "", "", false, "0.0001" },
        { "", 0.00001f, 0f, "", "", false, "1E-05" },
        { "", 0.1, 0.2, "", "", false, "0.3" },
        { "", 123456789012345678.0, 0.0, "", "", false, "1.23456789012346E+17" },
        { "de-DE", 2.5f, 0f, "", "s", false, "2,5s" },
        { "de-DE", -0.25, 0.0, "", "", false, "-0,25" },
        { "", true, false, "", "", false, Authored },
        { "", 'c', 'd', "", "", false, Authored },
        { "", 5L, 1L, "", "", false, Authored },
        { "", 2.5, 0.0, "", "", true, Authored },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void TheNumberDisplayWritesValuePlusDifference(
        string culture, object value, object difference, string? prefix, string? suffix, bool roundToInt, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        // The decimal separator follows the current culture: 2.5 reads "2,5" under de-DE, while
        // the empty name selects the invariant culture. The finally block restores the old one,
        // since the thread goes on to run other tests.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            // The type is known only at run time, so ShowNumber is closed over the type of the
            // value. The difference must be boxed as that same type, or Invoke rejects it: a float
            // value needs 0f, not 0.
            var show = typeof(DisplayTests).GetMethod(nameof(ShowNumber), BindingFlags.NonPublic | BindingFlags.Instance)!
                .MakeGenericMethod(value.GetType());
            Assert.Equal(expected, show.Invoke(this, [value, difference, prefix, suffix, roundToInt]));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ANumberDisplayThatCannotShowItsTypeLogsAndKeepsTheSetterGoing()
    {
        var scene = _world.Start();
        var value = new DynamicValue<long>("count", 1L, noSave: true);
        var (_, label) = AddNumberDisplay(scene, value, 1L);
        scene.Step(0.02f);
        var later = new List<long>();
        // Added after the display has bound itself, so receiving 9 shows that a display unable to
        // write its value does not cut off the listeners behind it.
        value.onValueChanged.Add(later.Add);

        value.SetValue(9L);

        Assert.Equal([9L], later);
        Assert.Equal(Authored, label.text);
        Assert.True(scene.Log.Contains("Int64", LogLevel.Error));
    }

    [Fact]
    public void TheNumberDisplayFollowsItsValue()
    {
        var scene = _world.Start();
        var level = new DynamicValue<int>("level", 0, noSave: true);
        var (_, label) = AddNumberDisplay(scene, level, 1);
        scene.Step(0.02f);
        Assert.Equal("1", label.text);

        // No frame is stepped after this: 4 plus the difference of 1 must already read "5" when
        // the setter returns.
        level.SetValue(4);

        Assert.Equal("5", label.text);
    }

    [Fact]
    public void TheCashDisplayShowsTheEconomyCashFromItsFirstFrameAndFollowsIt()
    {
        var scene = _world.Start(s =>
        {
            s.CreateObject("economy").AddComponent<Economy>().startingCash = 1234.5f;
            AddCashDisplay(s);
        });
        var label = scene.FindFirst<UICashDisplay>()!.text!;
        // The scene is built but no frame has run, so the label is still empty; the first step
        // fills it.
        Assert.Equal("", label.text);

        scene.Step(0.02f);
        Assert.Equal("$1.23k", label.text);

        var economy = Economy.Instance!;
        // 1234.5 - 1000 leaves 234.5, which is below a thousand and so is written in full, without
        // the "k".
        economy.TakeCash(1000f);
        Assert.Equal("$234.5", label.text);
        // Adding NaN makes the cash NaN, which reads "MAX" with no dollar sign, whereas infinity
        // keeps the sign. Any sum with NaN stays NaN, so the next steps set the cash outright.
        economy.AddCash(float.NaN);
        Assert.Equal("MAX", label.text);
        economy.cash.SetValue(float.PositiveInfinity);
        Assert.Equal("$∞", label.text);
        economy.cash.SetValue(12f);
        Assert.Equal("$12", label.text);
    }

    [Fact]
    public void ACashDisplayBoundByCodeShowsThatValue()
    {
        var price = new DynamicValue<float>("price", 2_345_678f, noSave: true);
        var scene = _world.Start(s =>
        {
            s.CreateObject("economy").AddComponent<Economy>().startingCash = 5f;
            // Bound before the first frame, so the display keeps this value instead of taking the
            // economy's cash; that is why AddCash below leaves the label alone.
            AddCashDisplay(s).value = price;
        });
        scene.Step(0.02f);
        var label = scene.FindFirst<UICashDisplay>()!.text!;

        Assert.Equal("$2.35M", label.text);
        Economy.Instance!.AddCash(1f);
        Assert.Equal("$2.35M", label.text);
        price.SetValue(float.NaN);
        Assert.Equal("MAX", label.text);
    }

    [Fact]
    public void ATextDisplayShowsItsBoundTextAndAnUnboundOneKeepsItsLabel()
    {
        var scene = _world.Start();
        var bound = scene.CreateObject("bound");
        var boundDisplay = bound.AddComponent<UITextDisplay>();
        boundDisplay.text = bound.AddComponent<TextLabel>();
        var name = new DynamicValue<string>("name", "Brindle", noSave: true);
        boundDisplay.value = name;
        var loose = scene.CreateObject("loose");
        var looseDisplay = loose.AddComponent<UITextDisplay>();
        looseDisplay.text = loose.AddComponent<TextLabel>();
        looseDisplay.text.text = Authored;
        // Both displays have their labels by now, and only one has a value. Switching them off and
        // on creates them in that state.
        bound.SetActive(false);
        bound.SetActive(true);
        loose.SetActive(false);
        loose.SetActive(true);
        scene.Step(0.02f);

        Assert.Equal("Brindle", boundDisplay.text.text);
        name.SetValue("Cove");
        Assert.Equal("Cove", boundDisplay.text.text);
        Assert.Equal(Authored, looseDisplay.text.text);
    }

    /// <summary>
    /// Leaves the value unset, in which case the display shows the economy's cash; a caller wanting
    /// another source sets it before the first step.
    /// </summary>
    private static UICashDisplay AddCashDisplay(Scene scene)
    {
        var obj = scene.CreateObject("cash");
        var display = obj.AddComponent<UICashDisplay>();
        display.text = obj.AddComponent<TextLabel>();
        return display;
    }

    private static (UINumberDisplay<T> Display, TextLabel Label) AddNumberDisplay<T>(Scene scene, DynamicValue<T> value, T difference)
    {
        // Objects made after the scene began are created when they are next activated.
        var obj = scene.CreateObject("number");
        var display = obj.AddComponent<UINumberDisplay<T>>();
        display.text = obj.AddComponent<TextLabel>();
        display.text.text = Authored;
        // Value and difference are set before the object is switched on again, so the display is
        // created with both in place.
        display.value = value;
        display.difference = difference;
        obj.SetActive(false);
        obj.SetActive(true);
        return (display, display.text);
    }

    private string ShowNumber<T>(T value, T difference, string? prefix, string? suffix, bool roundToInt)
    {
        var scene = _world.Start();
        // With rethrowing off, a fault inside a component would not reach the test as an
        // exception, so the log is searched for one below. An unsupported type must therefore be
        // handled by the display itself.
        scene.RethrowFaults = false;
        var holder = new DynamicValue<T>("n", value, noSave: true);
        var (display, label) = AddNumberDisplay(scene, holder, difference);
        // Set after the display was created but before the first step, which is early enough for
        // the label to include them.
        display.prefix = prefix;
        display.suffix = suffix;
        display.roundToInt = roundToInt;
        scene.Step(0.02f);
        Assert.Equal(0, scene.Log.Entries.Count(e => e.Message.StartsWith("Fault", StringComparison.Ordinal)));
        return label.text;
    }
}
