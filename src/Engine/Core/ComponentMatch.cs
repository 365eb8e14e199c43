namespace Engine.Core;

/// <summary>The component lists whose type fits one searched type, kept until a new component type appears.</summary>
internal sealed class ComponentMatch
{
    public int TypesVersion;
    public List<List<Component>> Lists = new();
    public int[] Cursors = [];
}
