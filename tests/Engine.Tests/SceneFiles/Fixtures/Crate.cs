/*
 * A component that can refer to its own type, for checking references between objects.
 */
using Engine.Core;
namespace Engine.Tests.SceneFiles.Fixtures;

public sealed class Crate : Component
{
    public string label = "";
    public Crate? inner;
}
