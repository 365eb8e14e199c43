namespace Engine.Core;

/// <summary>Named physics layers. A mask has bit <c>1 &lt;&lt; layer</c> set for each layer it includes.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int Food = 8;
    public const int UI = 5;
    public const int AllLayers = ~0;

    private static readonly string[] Names = BuildNames();

    /// <summary>The layer index of <paramref name="name"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < Names.Length; i++)
        {
            if (Names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A mask of every layer but <paramref name="layer"/>.</summary>
    public static int AllBut(int layer) => ~(1 << layer);

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, "");
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[UI] = "UI";
        names[Food] = "Food";
        return names;
    }
}
