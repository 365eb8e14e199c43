namespace Engine.Core;

/// <summary>A component that must fix up its own state after being copied from a prototype.</summary>
public interface ICopyAware
{
    void OnCopied(Component prototype);
}
