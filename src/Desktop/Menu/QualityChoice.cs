namespace Desktop.Menu;

/// <summary>How much the window draws: Auto lets the game choose by how fast frames come, High and Low hold it.</summary>
internal enum QualityChoice
{
    Auto,
    High,
    Low,
}
