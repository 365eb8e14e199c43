namespace Game.Tracing;

/// <summary>Customers served and lost during a traced minute while one board was in use.</summary>
internal sealed class TraceBoardCount(string board)
{
    public string Board { get; } = board;

    public int Served { get; set; }

    public int Lost { get; set; }
}
