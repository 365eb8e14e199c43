namespace Game.Tests.Reliability;

/// <summary>One way to break the restaurant scene, and what the loader must say about it.</summary>
/// <param name="File">The file that is broken, and so named in the message.</param>
/// <param name="Find">The text replaced; the message's line is where it stands.</param>
/// <param name="Place">Where in the scene the message must say the fault is.</param>
/// <param name="Problem">What the message must say is wrong.</param>
internal sealed record BadScene(string File, string Find, string Replace, string Place, string Problem);
