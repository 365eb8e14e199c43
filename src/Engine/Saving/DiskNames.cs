namespace Engine.Saving;

/// <summary>Where one file of the store lives on disk, this writer's temporary file beside it and the folder
/// that holds both.</summary>
internal readonly record struct DiskNames(string Path, string Temp, string Folder);
