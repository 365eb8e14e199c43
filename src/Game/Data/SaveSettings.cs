using Engine.Saving;

namespace Game.Common.Data.Saving;

/// <summary>Where saved values go: one file of one store. Settings made for another store are stale.</summary>
internal sealed record SaveSettings(KeyValueStore Store, string FileName);
