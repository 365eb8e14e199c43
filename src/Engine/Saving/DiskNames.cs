namespace Engine.Saving;

/// <summary>Where one file of the store lives on disk, and this writer's temporary file beside it.</summary>
internal readonly record struct DiskNames(string Path, string Temp);
