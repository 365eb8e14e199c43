namespace Engine.Rendering;

/// <summary>A small shared asset (sprite, material, table) referenced by id from scene files.</summary>
public abstract class Asset
{
    public string id = "";

    public override string ToString() => $"{GetType().Name} '{id}'";
}
