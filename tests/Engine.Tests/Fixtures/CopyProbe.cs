using System.Numerics;
using Engine.Core;

namespace Engine.Tests.Fixtures;

/// <summary>Holds references of every kind a copy has to sort out: into its own tree, and elsewhere.</summary>
public sealed class CopyProbe : Component
{
    public Transform? child;
    public HookRecorder? childRecorder;
    public CopyProbe? self;
    public SceneObject? elsewhere;
    public Journal? journal;
    public List<Transform> marks = new();
    public int[] numbers = [];
    public int value;

    [NonCopied]
    public int notCopied = 7;

    public int awakeCount;
    public Vector3 positionInAwake;
    public int valueInAwake = -1;

    protected internal override void Awake()
    {
        awakeCount++;
        positionInAwake = Transform.Position;
        valueInAwake = value;
    }
}
