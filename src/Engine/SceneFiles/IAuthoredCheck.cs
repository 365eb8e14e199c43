namespace Engine.SceneFiles;

/// <summary>
/// A component or asset that can tell, once its authored values are in, whether they make sense
/// (a table with no entry, an empty list it needs). The loader fails the load with its answer,
/// naming the file, line and place like any other scene-file error.
/// </summary>
public interface IAuthoredCheck
{
    /// <summary>What is wrong with the authored values, or null when they are fine.</summary>
    string? CheckAuthored();
}
