using Engine.UI;

namespace Game.Autoplay;

/// <summary>An upgrade button on the screen that takes a press: which upgrade, its price, and whether the cash covers it.</summary>
internal readonly record struct UpgradeOffer(Button Button, UpgradeKind Kind, float Price, bool Affordable);
