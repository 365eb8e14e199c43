namespace Engine.Core;

/// <summary>Which hooks a component type overrides, found once per type so the scene ticks only those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    Trigger = 4,
    Pause = 8,
}
