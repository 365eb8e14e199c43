/*
 * Checks when components are created in a scene that is already running. Awake runs inside
 * AddComponent or Instantiate, while Start waits for the next Step. SceneManager's state is
 * static, so scenes are unloaded before and after each test.
 */
using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LateObjectTests : IDisposable
{
    public LateObjectTests() => SceneManager.UnloadAll();

    public void Dispose() => SceneManager.UnloadAll();

    private sealed class Counter : Component
    {
        public int awakes;
        public int starts;

        protected internal override void Awake() => awakes++;

        protected internal override void Start() => starts++;
    }

    [Fact]
    public void ComponentAddedToAnActiveObjectOfARunningSceneIsCreatedAtOnceAndStartsNextFrame()
    {
        var scene = new Scene();
        scene.Begin();
        var counter = scene.CreateObject("late").AddComponent<Counter>();

        Assert.Equal(1, counter.awakes);
        Assert.Equal(0, counter.starts);
        scene.Step(0.016f);
        Assert.Equal(1, counter.starts);
        Assert.Equal(1, counter.awakes);
    }

    [Fact]
    public void CopyIsCreatedOnlyOnceItsFieldsAreInPlace()
    {
        var scene = new Scene();
        var proto = scene.CreatePrototype("proto");
        var seen = proto.AddComponent<FieldReader>();
        seen.value = 42;
        scene.Begin();

        // Instantiate copies the prototype's object and returns the matching component of the
        // copy. Had Awake run before the fields were copied, valueAtAwake would be 0 instead of
        // 42.
        var copy = scene.Instantiate(seen, default, System.Numerics.Quaternion.Identity);

        Assert.Equal(42, copy.valueAtAwake);
    }

    private sealed class FieldReader : Component
    {
        public int value;
        /// <summary>
        /// Starts at -1 so that an Awake that never ran differs from one that read an unset value
        /// of 0.
        /// </summary>
        public int valueAtAwake = -1;

        protected internal override void Awake() => valueAtAwake = value;
    }
}
