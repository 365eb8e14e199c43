namespace Engine.Core;

/// <summary>How the copier reads and writes one reference field of a component type.</summary>
internal readonly record struct MappedAccess(Func<object, object?> Get, Action<object, object?> Set, Type Declared, CopiedList List);
