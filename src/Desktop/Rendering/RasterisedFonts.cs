namespace Desktop.Rendering;

/// <summary>The regular and bold faces rasterised off the window's thread; null where no TTF was found.</summary>
internal sealed record RasterisedFonts(RasterisedFont? Regular, RasterisedFont? Bold);
