using Engine.Core;
using Engine.UI;
using Game.Common.Data;
using Game.Common.UI.Abstraction;

namespace Game.Common.UI.Elements;

/// <summary>
/// Shows a bound number between a prefix and a suffix, after adding <see cref="difference"/> (1 shows a
/// count from 0 as one from 1). Only int, float and double can be shown; other number types log an error
/// and leave the label as it was.
/// </summary>
public class UINumberDisplay<T> : UIElement
{
    public DynamicValue<T>? value;
    public TextLabel? text;
    public string? prefix;
    public string? suffix;
    public bool roundToInt;
    public T difference = default!;

    /// <summary>a + b by their run-time kinds: int, float and double mix, the narrower widened; anything
    /// else gives float NaN, which is then cast to T (and fails unless T is float).</summary>
    public static T Add(T a, T b) => (T)Sum(a, b);

    public static bool IsNumericType(Type type) =>
        type == typeof(sbyte) || type == typeof(byte) || type == typeof(short) || type == typeof(ushort)
        || type == typeof(int) || type == typeof(uint) || type == typeof(long) || type == typeof(ulong)
        || type == typeof(float) || type == typeof(double) || type == typeof(decimal);

    public override void Render()
    {
        if (!IsNumericType(typeof(T)))
        {
            return;
        }

        string written;
        try
        {
            var n = Add(value!.GetValue(), difference);
            written = roundToInt ? NumberText.Int(Truncate(n)) : NumberText.Of(n);
        }
        catch (InvalidCastException)
        {
            // Rendering runs inside the value's setter: an exception here would cut its other listeners
            // and its save short.
            Log.Error($"{SceneObject.Name}: a {typeof(T).Name} number cannot be shown{(roundToInt ? " as a whole number" : "")}");
            return;
        }

        text!.text = (prefix ?? "") + written + (suffix ?? "");
    }

    protected override void Start()
    {
        value!.onValueChanged.Add(OnValueChanged);
        Render();
    }

    private void OnValueChanged(T newValue) => Render();

    /// <summary>Toward zero (2.9 gives 2, -2.9 gives -2); NaN gives 0 and the infinities the int limits.</summary>
    private static int Truncate(T n) => n is int whole ? whole : (int)(float)(object)n!;

    private static object Sum(object? a, object? b) => (a, b) switch
    {
        // Each arm boxed on its own: a switch of numbers would widen every sum to double.
        (int x, int y) => (object)unchecked(x + y),
        (int x, float y) => (object)(x + y),
        (float x, int y) => (object)(x + y),
        (float x, float y) => (object)(x + y),
        (double x, double y) => (object)(x + y),
        (double x, float y) => (object)(x + y),
        (double x, int y) => (object)(x + y),
        (float x, double y) => (object)(x + y),
        (int x, double y) => (object)(x + y),
        _ => (object)float.NaN,
    };
}
