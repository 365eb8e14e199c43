using Game.Common;

namespace Game.Autoplay;

/// <summary>
/// The foods at hand on the board, counted by kind, and the way from them to a wanted food through the
/// recipes, as a player works it out: use one if it lies there; otherwise make its two ingredients the
/// same way and merge them. Each want is promised the foods its way uses, so a later want cannot take
/// them; <see cref="Mark"/> and <see cref="Undo"/> take promises back.
/// </summary>
internal sealed class RecipePlan
{
    // Spawns a food that can never be made counts as needing.
    private const int Unmakeable = 1000;

    // Deeper than any recipe chain; a loop of recipes stops here.
    private const int MaxDepth = 12;

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<int> _promised = new();
    private List<Food>? _database;
    private int _databaseCount;
    private int[] _free = [];
    private int[] _left = [];
    private int[] _right = [];
    private int _spawned = -1;

    /// <summary>Counts again the foods at hand and forgets every promise.</summary>
    public void Reset(List<Food> database, List<Food> onBoard)
    {
        if (!ReferenceEquals(database, _database) || database.Count != _databaseCount)
        {
            Index(database);
        }

        Array.Clear(_free);
        _promised.Clear();
        foreach (var food in onBoard)
        {
            if (IndexOf(food.identifier) is var i and >= 0)
            {
                _free[i]++;
            }
        }
    }

    /// <summary>The database index of a food, or -1.</summary>
    public int IndexOf(string id) => _index.TryGetValue(id, out var i) ? i : -1;

    public string IdOf(int food) => _database![food].identifier;

    public float PriceOf(int food) => _database![food].price;

    /// <summary>Foods of this kind at hand and promised to nothing.</summary>
    public int Free(int food) => _free[food];

    /// <summary>Whether <paramref name="food"/> goes, directly or further down, into <paramref name="into"/>.</summary>
    public bool IsPartOf(int food, int into, int depth = 0)
    {
        if (food == into)
        {
            return true;
        }

        return depth < MaxDepth && _left[into] >= 0 && (IsPartOf(food, _left[into], depth + 1) || IsPartOf(food, _right[into], depth + 1));
    }

    /// <summary>The place in the promises to come back to with <see cref="Undo"/>.</summary>
    public int Mark() => _promised.Count;

    public void Undo(int mark)
    {
        for (var i = _promised.Count - 1; i >= mark; i--)
        {
            _free[_promised[i]]++;
            _promised.RemoveAt(i);
        }
    }

    /// <summary>Promises one free food of this kind, if there is one.</summary>
    public bool Take(int food)
    {
        if (_free[food] <= 0)
        {
            return false;
        }

        _free[food]--;
        _promised.Add(food);
        return true;
    }

    /// <summary>
    /// The next step toward <paramref name="food"/>: it is at hand (and now promised), or the merge of
    /// <paramref name="a"/> and <paramref name="b"/> is the next to make, or it waits for
    /// <paramref name="missing"/> more spawns. What the way uses is promised, except after a merge step:
    /// that is made at once and the plan counted again.
    /// </summary>
    public PlanStep Next(int food, out int a, out int b, out int missing) => Next(food, 0, out a, out b, out missing);

    private PlanStep Next(int food, int depth, out int a, out int b, out int missing)
    {
        a = b = -1;
        missing = 0;
        if (Take(food))
        {
            return PlanStep.Have;
        }

        if (_left[food] < 0 || depth >= MaxDepth)
        {
            missing = food == _spawned ? 1 : Unmakeable;
            return PlanStep.Blocked;
        }

        var left = Next(_left[food], depth + 1, out a, out b, out var missingLeft);
        if (left == PlanStep.Merge)
        {
            return left;
        }

        var right = Next(_right[food], depth + 1, out a, out b, out var missingRight);
        if (right == PlanStep.Merge)
        {
            return right;
        }

        if (left == PlanStep.Have && right == PlanStep.Have)
        {
            a = _left[food];
            b = _right[food];
            return PlanStep.Merge;
        }

        missing = missingLeft + missingRight;
        return PlanStep.Blocked;
    }

    private void Index(List<Food> database)
    {
        _database = database;
        _databaseCount = database.Count;
        _index.Clear();
        for (var i = 0; i < database.Count; i++)
        {
            if (database[i] is { } food)
            {
                _index.TryAdd(food.identifier, i);
            }
        }

        _free = new int[database.Count];
        _left = new int[database.Count];
        _right = new int[database.Count];
        _spawned = database.Count > 0 && database[0] is not null ? 0 : -1;
        for (var i = 0; i < database.Count; i++)
        {
            // Only two-food recipes are made by dropping one food onto another.
            var recipe = database[i]?.recipe;
            var two = recipe is { Count: 2 };
            _left[i] = two ? IndexOf(recipe![0]) : -1;
            _right[i] = two ? IndexOf(recipe![1]) : -1;
            if (_left[i] < 0 || _right[i] < 0)
            {
                _left[i] = _right[i] = -1;
            }
        }
    }
}
