/*
 * Pins down how DynamicValue calculates, informs its listeners, saves and compares. The operators
 * change the holder they are given and return it, so the tests check both the identity of the
 * result and what the listeners heard. Values made without noSave go to the store and log of the
 * scene that the constructor starts. The arithmetic rows reach the generic Apply helper through
 * reflection, because a row's type is known only when the test runs.
 */
using System.Reflection;
using Engine.Core;
using Game.Common.Data;
using Game.Common.Data.Saving;

namespace Game.Tests.Data;

public sealed class DynamicValueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees values another one
    /// stored.
    /// </summary>
    private readonly SaveWorld _world = new();
    private readonly Scene _scene;

    public DynamicValueTests()
    {
        _scene = _world.Start();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Whole numbers wrap around instead of throwing: 300 * 300 is 90000, and 90000 - 65536 leaves
    /// 24464 in a short. Dividing them by zero gives 0, and the lowest value divided by -1 stays as
    /// it is, where plain C# division would throw for int and long. Floats and doubles give
    /// infinity or NaN instead.
    /// </summary>
    public static TheoryData<object, char, object, object> Arithmetic => new()
    {
        { 1.5f, '+', 2.25f, 3.75f },
        { 7f, '-', 10f, -3f },
        { 1f, '/', 0f, float.PositiveInfinity },
        { 0f, '/', 0f, float.NaN },
        { 0.1, '+', 0.2, 0.30000000000000004 },
        { -1.0, '/', 0.0, double.NegativeInfinity },
        { 10, '-', 3, 7 },
        { int.MaxValue, '+', 1, int.MinValue },
        { int.MinValue, '-', 1, int.MaxValue },
        { 65536, '*', 65536, 0 },
        { 7, '/', 2, 3 },
        { -7, '/', 2, -3 },
        { 7, '/', 0, 0 },
        { int.MinValue, '/', -1, int.MinValue },
        { 0u, '-', 1u, uint.MaxValue },
        { 7u, '/', 2u, 3u },
        { 7u, '/', 0u, 0u },
        { long.MaxValue, '+', 1L, long.MinValue },
        { 5L, '/', 0L, 0L },
        { long.MinValue, '/', -1L, long.MinValue },
        { 0ul, '-', 1ul, ulong.MaxValue },
        { 9ul, '/', 0ul, 0ul },
        { (short)32767, '+', (short)1, short.MinValue },
        { (short)300, '*', (short)300, (short)24464 },
        { (short)7, '/', (short)0, (short)0 },
        { short.MinValue, '/', (short)-1, short.MinValue },
        { (ushort)0, '-', (ushort)1, ushort.MaxValue },
        { (ushort)65535, '+', (ushort)1, (ushort)0 },
    };

    [Theory]
    [MemberData(nameof(Arithmetic))]
    public void OperatorsFollowTheArithmeticOfTheHeldType(object left, char op, object right, object expected)
    {
        // Apply is closed over the left operand's type, and reflection does not narrow an int to a
        // short, which is why the short rows cast both operands.
        var run = typeof(DynamicValueTests).GetMethod(nameof(Apply), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(left.GetType());
        var (result, heard) = ((object, List<object>))run.Invoke(null, [left, op, right])!;

        Assert.Equal(expected, result);
        // One notice is due even when the result equals the old value, as with int.MinValue / -1.
        Assert.Equal([expected], heard);
    }

    [Fact]
    public void TypesWithoutArithmeticStayAndInformNobody()
    {
        var flag = new DynamicValue<bool>("flag", true, noSave: true);
        var text = new DynamicValue<string>("text", "abc", noSave: true);
        var heard = 0;
        flag.onValueChanged.Add(_ => heard++);
        text.onValueChanged.Add(_ => heard++);

        // An operator the type has no arithmetic for still returns the holder, so a += on it would
        // keep the same object and its listeners.
        Assert.Same(flag, flag + false);
        Assert.Same(flag, flag / true);
        Assert.Same(text, text + "d");
        Assert.Same(text, text * "d");

        Assert.True(flag.GetValue());
        Assert.Equal("abc", text.GetValue());
        Assert.Equal(0, heard);
    }

    [Fact]
    public void ANewSavedValueTakesItsInitialValueAndPutsItsKeyInTheStore()
    {
        var level = new DynamicValue<int>(SaveID.UPGRADE_WAITER, 2);

        Assert.Equal(2, level.GetValue());
        Assert.Single(_scene.Log.Entries, e => e.Message == "[Save] common.upgrade.waiter 2");
        // The fallback of -1 would show a missing key, so reading 2 proves that the constructor
        // itself stored the value.
        Assert.Equal(2, _scene.Store.GetInt(SaveManager.SaveFileName, SaveID.UPGRADE_WAITER, -1));
    }

    [Fact]
    public void AStoredValueWinsOverTheInitialValueAndIsWrittenBack()
    {
        // The file is written before the second start, so the new scene's store already has 12.5
        // when the value is made with 99.
        _world.WriteSave((store, file) => store.SetFloat(file, SaveID.ECONOMY_CASH, 12.5f));
        var scene = _world.Start();

        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 99f);

        Assert.Equal(12.5f, cash.GetValue());
        Assert.True(scene.Log.Contains("[Save] economy.cash 12.5", LogLevel.Info));
    }

    [Fact]
    public void AValueMadeWithoutSavingNeverTouchesTheStoreOrTheLog()
    {
        var cash = new DynamicValue<float>(SaveID.ECONOMY_CASH, 5f, noSave: true);
        cash.SetValue(6f);
        // The += assigns the same holder back to the variable, now holding 6 + 1 = 7.
        cash += 1f;

        Assert.Equal(7f, cash.GetValue());
        Assert.False(_scene.Store.HasKey(SaveManager.SaveFileName, SaveID.ECONOMY_CASH));
        // The whole log must be empty, so this also needs the start of the scene to log nothing.
        Assert.Empty(_scene.Log.Entries);
    }

    [Fact]
    public void ListenersHearTheNewValueBeforeItIsLoggedAndStored()
    {
        var level = new DynamicValue<int>("level", 0);
        var seen = new List<string>();
        level.onValueChanged.Add(v => seen.Add($"first {v} stored {_scene.Store.GetInt(SaveManager.SaveFileName, "level", -1)} logged {_scene.Log.Contains("[Save] level 5")}"));
        level.onValueChanged.Add(v => seen.Add($"second {v}"));

        // During the first call a listener still finds the constructor's 0 in the store and no log
        // line for 5. The second call sets an equal value and yet informs both listeners and logs
        // again, so unchanged values are not skipped.
        level.SetValue(5);
        level.SetValue(5);

        Assert.Equal(["first 5 stored 0 logged False", "second 5", "first 5 stored 5 logged True", "second 5"], seen);
        Assert.Equal(2, _scene.Log.Entries.Count(e => e.Message == "[Save] level 5"));
        Assert.Equal(5, _scene.Store.GetInt(SaveManager.SaveFileName, "level", -1));
    }

    [Fact]
    public void AddingChangesTheSameHolderAndInformsOnce()
    {
        var level = new DynamicValue<int>("level", 7, noSave: true);
        var heard = new List<int>();
        level.onValueChanged.Add(heard.Add);

        var result = level + 5;

        Assert.Same(level, result);
        Assert.Equal(12, (int)level);
        Assert.Equal([12], heard);
    }

    [Fact]
    public void EqualityComparesValuesAndEqualsComparesEverything()
    {
        DynamicValue<float>? none = null;
        var nan = new DynamicValue<float>("a", float.NaN, noSave: true);
        var otherNan = new DynamicValue<float>("b", float.NaN, noSave: true);
        var zero = new DynamicValue<float>("a", 0f, noSave: true);
        var minusZero = new DynamicValue<float>("a", -0f, noSave: true);

        // The == operator looks only at the held values and accepts null on either side. Two NaNs
        // count as equal here, unlike with the == of float itself.
        Assert.True(none == null);
        Assert.True(none != zero);
        Assert.True(zero != none);
        Assert.True(nan == otherNan);
        Assert.True(zero == minusZero);
        Assert.False(nan == zero);

        Assert.False(nan.Equals(otherNan)); // equal values, other keys
        Assert.True(zero.Equals(minusZero));
        Assert.False(zero.Equals(null));
        Assert.False(zero.Equals(new DynamicValue<double>("a", 0, noSave: true)));
        // Key, value and type match here; only the missing noSave sets the two apart.
        Assert.False(zero.Equals(new DynamicValue<float>("a", 0f)));

        // Equals takes the listeners into account too: one added to a single holder breaks the
        // equality, and the same delegate added to the other restores it.
        Action<float> listener = _ => { };
        zero.onValueChanged.Add(listener);
        Assert.False(zero.Equals(minusZero));
        minusZero.onValueChanged.Add(listener);
        Assert.True(zero.Equals(minusZero));
    }

    [Fact]
    public void TheHashFollowsTheKeyAndFlagButNotTheValue()
    {
        var cash = new DynamicValue<float>("a", 1f, noSave: true);
        var hash = cash.GetHashCode();
        cash.SetValue(1000f);

        // The hash has to survive a change of value, or a holder kept in a hash table could no
        // longer be found.
        Assert.Equal(hash, cash.GetHashCode());
        Assert.Equal(hash, new DynamicValue<float>("a", 3f, noSave: true).GetHashCode());
        Assert.NotEqual(hash, new DynamicValue<float>("a", 1f).GetHashCode());
    }

    /// <summary>
    /// Runs one operator on a fresh holder and returns its value with all that its listener heard.
    /// Any character other than +, - or * divides.
    /// </summary>
    private static (object, List<object>) Apply<T>(T left, char op, T right)
    {
        var holder = new DynamicValue<T>("value", left, noSave: true);
        var heard = new List<object>();
        holder.onValueChanged.Add(v => heard.Add(v!));
        var result = op switch
        {
            '+' => holder + right,
            '-' => holder - right,
            '*' => holder * right,
            _ => holder / right,
        };
        Assert.Same(holder, result);
        return (holder.GetValue()!, heard);
    }
}
