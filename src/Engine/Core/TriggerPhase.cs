/*
 * Tells whether a solid began, went on or ceased overlapping a trigger in this physics step.
 */
namespace Engine.Core;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
