namespace Desktop.Rendering;

/// <summary>How much the picture costs: the player's choice in the pause menu, kept in the settings file.</summary>
internal enum RenderQuality
{
    /// <summary>High until the frames measured at it are too slow, then Low.</summary>
    Auto,

    /// <summary>The full picture: lighting with highlights and rims, soft shadows.</summary>
    High,

    /// <summary>Lighting worked out per vertex, no shadows: far fewer instructions a pixel for a software rasteriser.</summary>
    Low,
}
