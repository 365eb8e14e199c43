/*
 * Records the order of lifecycle hooks across objects: each override passes a label to Write,
 * which adds it to the journal.
 */
using Engine.Core;
namespace Engine.Tests.Fixtures;

/// <summary>Writes "object:Hook" to its journal for every hook it receives.</summary>
public sealed class HookRecorder : Component
{
    /// <summary>
    /// Components given the same journal share one ordered list; while it is null, hooks leave no
    /// trace.
    /// </summary>
    public Journal? journal;

    protected internal override void Awake() => Write("Awake");

    protected internal override void Start() => Write("Start");

    protected internal override void FixedUpdate() => Write("FixedUpdate");

    protected internal override void Update() => Write("Update");

    protected internal override void OnApplicationPause(bool paused) => Write(paused ? "Pause" : "Resume");

    protected internal override void OnDestroy() => Write("OnDestroy");

    private void Write(string hook) => journal?.Add($"{SceneObject.Name}:{hook}");
}
