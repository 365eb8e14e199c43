using Game.Selling;
using Game.Transporting;

namespace Brindlecove.Benchmarks;

/// <summary>One copy of the restaurant made by <see cref="RestaurantScaler"/>: its serving lines and counter places.</summary>
public sealed class RestaurantCopy
{
    public List<ClientsQueue> Lines { get; } = new();

    public List<CountertopTrigger> Places { get; } = new();
}
