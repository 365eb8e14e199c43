using Engine.Rendering;
using Game.Selling;

namespace Game.Autoplay;

/// <summary>
/// What a player sees of the customer at the head of a line: the order in its bubble, its face, and
/// whether a waiter is already on the way to it.
/// </summary>
internal readonly record struct HeadOrder(ClientsQueue Line, string Food, FaceKind Face, bool WaiterComing);
