namespace Desktop.Hosting.Platform;

/// <summary>The machine as <see cref="GlCheck"/> sees it: whether a native library loads, whether an X server answers (null) and offers GLX, whether Mesa's driver files are there.</summary>
public sealed record GlProbes(Func<string, bool> CanLoad, Func<string, bool?> ServerHasGlx, Func<bool> HasMesaDriver);
