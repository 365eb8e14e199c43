using System.Globalization;
using Engine.Core;
using Game.Common.Data.Saving;

namespace Game.Common.Data;

/// <summary>
/// One observable value that, unless made with <c>noSave</c>, takes its start value from the save and
/// writes every new value back under its key. Listeners hear every set, before it is logged and saved.
/// </summary>
public class DynamicValue<T>
{
    private readonly bool saveEnabled;
    private readonly string saveId;
    private T value = default!;

    public DynamicValue(string saveId, T initialValue, bool noSave = false)
    {
        saveEnabled = !noSave;
        this.saveId = saveId;
        if (noSave)
        {
            SetValue(initialValue);
            return;
        }

        try
        {
            SetValue(SaveManager.LoadData(saveId, initialValue));
        }
        catch (Exception ex)
        {
            SceneManager.Active?.Log.Warning($"Saved value '{saveId}' could not be read: {ex.Message}");
        }
    }

    /// <summary>Informed with the new value on every set, in subscription order.</summary>
    public readonly ListenerList<T> onValueChanged = new();

    public T GetValue() => value;

    /// <summary>Sets the value even when it is equal to the old one: listeners hear it and it is saved again.</summary>
    public void SetValue(T newValue)
    {
        value = newValue;
        onValueChanged.Invoke(newValue);
        if (saveEnabled)
        {
            // The invariant culture keeps log lines the same on every machine. Formed into the log's
            // reused buffer: the value is written without being boxed or made into a string.
            SceneManager.Active?.Log.Info(CultureInfo.InvariantCulture, $"[Save] {saveId} {newValue}");
            SaveManager.SaveData(saveId, newValue);
        }
    }

    public static DynamicValue<T> operator +(DynamicValue<T> v, T a) => Add(v, a);

    public static DynamicValue<T> operator -(DynamicValue<T> v, T a) => Sub(v, a);

    public static DynamicValue<T> operator *(DynamicValue<T> v, T a) => Mul(v, a);

    public static DynamicValue<T> operator /(DynamicValue<T> v, T a) => Div(v, a);

    public static DynamicValue<T> Add(DynamicValue<T> v, T a) => Apply(v, a, Operation.Add);

    public static DynamicValue<T> Sub(DynamicValue<T> v, T a) => Apply(v, a, Operation.Sub);

    public static DynamicValue<T> Mul(DynamicValue<T> v, T a) => Apply(v, a, Operation.Mul);

    public static DynamicValue<T> Div(DynamicValue<T> v, T a) => Apply(v, a, Operation.Div);

    /// <summary>Compares the held values only (NaN equals NaN, 0 equals -0); keys and listeners play no part.</summary>
    public static bool operator ==(DynamicValue<T>? a, DynamicValue<T>? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return EqualityComparer<T>.Default.Equals(a.value, b.value);
    }

    public static bool operator !=(DynamicValue<T>? a, DynamicValue<T>? b) => !(a == b);

    public static implicit operator T(DynamicValue<T> v) => v.value;

    public override bool Equals(object? obj)
    {
        if (obj is null)
        {
            return false;
        }

        if (ReferenceEquals(obj, this))
        {
            return true;
        }

        return obj.GetType() == GetType() && Equals((DynamicValue<T>)obj);
    }

    /// <summary>Only the save flag and key: the hash stays put while the value changes.</summary>
    public override int GetHashCode() => HashCode.Combine(saveEnabled, saveId);

    public override string ToString() => $"{saveId} = {value}";

    protected bool Equals(DynamicValue<T> other) =>
        saveEnabled == other.saveEnabled
        && string.Equals(saveId, other.saveId, StringComparison.Ordinal)
        && EqualityComparer<T>.Default.Equals(value, other.value)
        && onValueChanged.SameAs(other.onValueChanged);

    private static DynamicValue<T> Apply(DynamicValue<T> v, T a, Operation op)
    {
        if (DynamicArithmetic.TryApply(v.value, a, op, out var result))
        {
            v.SetValue(result);
        }

        return v;
    }
}
