/*
 * Checks where a UIProgressBar puts its rectangle for a given amount and maximum. FixtureBar
 * supplies the two values from static properties, since its Setup takes no arguments. AddBar fills
 * those properties, places the bar at (100, 50) with an offset of (-200, 0) and runs one frame,
 * after which a test changes the values and reads the anchored position.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Common.Data;
using Game.Common.UI.Elements;
using Game.Tests.Data;

namespace Game.Tests.Interface;

public sealed class ProgressBarTests : IDisposable
{
    private readonly SaveWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// With the place (100, 50) and the offset (-200, 0), x is 100 - 200 * (1 - amount / max), the
    /// ratio held between 0 and 1: 2.5 of 10 gives 100 - 150 = -50, while 20 of 10 stays at 100. At
    /// a maximum of 0 a positive amount counts as full, and zero or less as empty.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 100f, 50f)]
    [InlineData(10f, 5f, 0f, 50f)]
    [InlineData(10f, 0f, -100f, 50f)]
    [InlineData(10f, 20f, 100f, 50f)]
    [InlineData(10f, -1f, -100f, 50f)]
    [InlineData(10f, 2.5f, -50f, 50f)]
    [InlineData(0f, 3f, 100f, 50f)]
    [InlineData(0f, 0f, -100f, 50f)]
    [InlineData(0f, -3f, -100f, 50f)]
    public void TheBarSlidesFromFullAtItsPlaceToEmptyAtTheOffset(float max, float amount, float x, float y)
    {
        var scene = _world.Start();
        var bar = AddBar(scene, max);

        bar.value!.SetValue(amount);

        Assert.Equal(new Vector2(x, y), bar.rectTransform!.anchoredPosition);
    }

    [Fact]
    public void TheBarBindsAtCreationAndShowsItsValueFromTheFirstFrame()
    {
        var scene = _world.Start();
        var bar = AddBar(scene, 10f, startAmount: 0f);
        Assert.Same(bar.SceneObject.GetComponent<RectTransform>(), bar.rectTransform);
        Assert.Equal(new Vector2(100, 50), bar.defaultPosition);

        scene.Step(0.02f);
        Assert.Equal(new Vector2(-100, 50), bar.rectTransform!.anchoredPosition);

        bar.maxValue!.SetValue(20f);
        Assert.Equal(new Vector2(-100, 50), bar.rectTransform.anchoredPosition); // seen at the next change of the amount
        // Half of the new maximum: 100 - 200 * (1 - 10 / 20) = 0.
        bar.value!.SetValue(10f);
        Assert.Equal(new Vector2(0, 50), bar.rectTransform.anchoredPosition);
    }

    private static FixtureBar AddBar(Scene scene, float max, float startAmount = 0f)
    {
        // Both must be set before the component exists, because Setup copies them into the bar's
        // values.
        FixtureBar.NextMax = max;
        FixtureBar.NextAmount = startAmount;
        var obj = scene.CreateObject("bar");
        obj.AddComponent<RectTransform>().anchoredPosition = new Vector2(100, 50);
        var bar = obj.AddComponent<FixtureBar>();
        bar.maxOffset = new Vector2(-200, 0);
        // Switched off and on only once maxOffset is set, so the bar is enabled again with its
        // offset in place.
        obj.SetActive(false);
        obj.SetActive(true);
        scene.Step(0.02f);
        return bar;
    }

    private sealed class FixtureBar : UIProgressBar
    {
        public static float NextMax { get; set; }

        public static float NextAmount { get; set; }

        public override void Setup()
        {
            value = new DynamicValue<float>("amount", NextAmount, noSave: true);
            maxValue = new DynamicValue<float>("max", NextMax, noSave: true);
        }
    }
}
