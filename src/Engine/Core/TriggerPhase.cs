namespace Engine;

public enum TriggerPhase
{
    Enter,
    Stay,
    Exit,
}
