namespace Engine.Saving;

/// <summary>What became of a file that could not be read: why (<see cref="Error"/>), where its bytes are kept
/// (<see cref="MovedTo"/>, moved or copied), and whether it stayed in place and must not be written over.</summary>
internal readonly record struct Quarantined(string Error, string? MovedTo, bool Refused);
