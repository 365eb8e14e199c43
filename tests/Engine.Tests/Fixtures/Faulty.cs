/*
 * Makes one chosen lifecycle hook throw, so tests can see how a scene handles it: every overridden
 * hook passes its own name to Fail, which throws on an exact, case-sensitive match with failIn.
 */
using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>Throws from the hook named by <see cref="failIn"/>.</summary>
public sealed class Faulty : Component
{
    public string failIn = "Update";

    protected internal override void Awake() => Fail("Awake");

    protected internal override void Start() => Fail("Start");

    protected internal override void Update() => Fail("Update");

    protected internal override void FixedUpdate() => Fail("FixedUpdate");

    private void Fail(string hook)
    {
        if (hook == failIn)
        {
            throw new InvalidOperationException("pan on fire in " + hook);
        }
    }
}
