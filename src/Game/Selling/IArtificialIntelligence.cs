namespace Game.Common.Interfaces;

/// <summary>One step of an actor's behaviour; each actor runs its own from its per-frame step.</summary>
public interface IArtificialIntelligence
{
    void ProcessAI();
}
