namespace Game.Merging;

/// <summary>From which production level a merge board is the one in use.</summary>
public struct MergeBoardAssignment
{
    public int upgradeLevel;
    public MergeBoard? board;

    public MergeBoardAssignment(int upgradeLevel, MergeBoard? board)
    {
        this.upgradeLevel = upgradeLevel;
        this.board = board;
    }
}
