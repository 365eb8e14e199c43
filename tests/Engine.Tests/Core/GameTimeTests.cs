/*
 * Checks how frame time turns into physics steps of 0.02 seconds. Counter records how often each
 * hook ran and DeltaProbe what DeltaTime read inside it, while Run and Scene.Step supply frames of
 * chosen lengths.
 */
using Engine.Core;
using Engine.Tests.Fixtures;

namespace Engine.Tests.Core;

public sealed class GameTimeTests : SceneTest
{
    [Theory]
    [InlineData(1 / 30f, 30)]
    [InlineData(1 / 60f, 60)]
    [InlineData(1 / 144f, 144)]
    [InlineData(0.02f, 50)]
    [InlineData(0.05f, 20)]
    public void FiftyPhysicsStepsRunPerSimulatedSecondAtAnyFrameRate(float frameSeconds, int framesPerSecond)
    {
        var counter = Scene.CreateObject("clock").AddComponent<Counter>();

        // Ten simulated seconds at any rate must give 500 steps. At 144 frames per second that is
        // 1440 frames, so many of them run no step at all.
        Run(framesPerSecond * 10, frameSeconds);

        Assert.Equal(500, counter.fixedUpdates);
        Assert.Equal(framesPerSecond * 10, counter.updates);
        Assert.Equal(framesPerSecond * 10, Scene.Time.FrameCount);
        Assert.Equal(10.0, Scene.Time.TimeSinceStart, 3);
    }

    [Theory]
    [InlineData(0.1f, 0.1f)]
    [InlineData(3f, GameTime.MaxDeltaTime)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void FrameTimeIsClamped(float frameSeconds, float expected)
    {
        Scene.Step(frameSeconds);

        Assert.Equal(expected, Scene.Time.DeltaTime);
    }

    [Fact]
    public void APhysicsStepSeesTheFixedStepAsItsFrameTime()
    {
        var probe = Scene.CreateObject("probe").AddComponent<DeltaProbe>();

        Run(3, 1 / 30f);

        // DeltaTime reads as the fixed step only during FixedUpdate and is back at the frame's own
        // length by Update.
        Assert.Equal(0.02f, probe.inFixedUpdate);
        Assert.Equal(1 / 30f, probe.inUpdate);
        Assert.Equal(1 / 30f, Scene.Time.DeltaTime);
    }

    [Fact]
    public void ALongFrameRunsAtMostTheCatchUpCapAndDropsTheRest()
    {
        var counter = Scene.CreateObject("clock").AddComponent<Counter>();

        Scene.Step(2f);
        Assert.Equal(Scene.MaxPhysicsStepsPerFrame, counter.fixedUpdates);

        // Two seconds would hold 100 steps. Had the steps beyond the cap been carried over, this
        // short frame would run more than one.
        Scene.Step(0.02f);
        Assert.Equal(Scene.MaxPhysicsStepsPerFrame + 1, counter.fixedUpdates);
    }
}
