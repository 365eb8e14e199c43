namespace Engine.Core;

/// <summary>A field that a copy leaves at its constructor value (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute
{
}
