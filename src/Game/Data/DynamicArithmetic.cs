namespace Game.Common.Data;

/// <summary>
/// The arithmetic of observable values by type. Integers wrap and never throw: a zero divisor gives 0 and
/// the smallest value divided by -1 gives itself. 16-bit values are computed in 32 bits and cut back to 16.
/// Types without arithmetic report false.
/// </summary>
internal static class DynamicArithmetic
{
    // Compiled optimised from the first call: the typeof tests on T are folded away only then, and unoptimised
    // code would box at every payment until the method is compiled again.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool TryApply<T>(T left, T right, Operation op, out T result)
    {
        // typeof tests on T are folded away by the JIT, so the casts through object do not box.
        if (typeof(T) == typeof(float))
        {
            result = (T)(object)Float((float)(object)left!, (float)(object)right!, op);
        }
        else if (typeof(T) == typeof(double))
        {
            result = (T)(object)Double((double)(object)left!, (double)(object)right!, op);
        }
        else if (typeof(T) == typeof(int))
        {
            result = (T)(object)Int((int)(object)left!, (int)(object)right!, op);
        }
        else if (typeof(T) == typeof(uint))
        {
            result = (T)(object)UInt((uint)(object)left!, (uint)(object)right!, op);
        }
        else if (typeof(T) == typeof(long))
        {
            result = (T)(object)Long((long)(object)left!, (long)(object)right!, op);
        }
        else if (typeof(T) == typeof(ulong))
        {
            result = (T)(object)ULong((ulong)(object)left!, (ulong)(object)right!, op);
        }
        else if (typeof(T) == typeof(short))
        {
            // The cast does the wrapping: 30000 + 10000 is 40000 in Int and becomes -25536 as a
            // short.
            result = (T)(object)unchecked((short)Int((short)(object)left!, (short)(object)right!, op));
        }
        else if (typeof(T) == typeof(ushort))
        {
            result = (T)(object)unchecked((ushort)Int((ushort)(object)left!, (ushort)(object)right!, op));
        }
        else
        {
            // The left operand only fills the out parameter; on false, DynamicValue keeps its
            // value and neither listeners nor the save are reached.
            result = left;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Division by zero follows IEEE 754 here, giving an infinity, or NaN for 0 / 0, unlike the
    /// integer helpers.
    /// </summary>
    private static float Float(float l, float r, Operation op) => op switch
    {
        Operation.Add => l + r,
        Operation.Sub => l - r,
        Operation.Mul => l * r,
        _ => l / r,
    };

    private static double Double(double l, double r, Operation op) => op switch
    {
        Operation.Add => l + r,
        Operation.Sub => l - r,
        Operation.Mul => l * r,
        _ => l / r,
    };

    /// <summary>
    /// A divisor of -1 is handled by negating because int.MinValue / -1 throws even in an unchecked
    /// context, while the negation wraps.
    /// </summary>
    private static int Int(int l, int r, Operation op) => op switch
    {
        Operation.Add => unchecked(l + r),
        Operation.Sub => unchecked(l - r),
        Operation.Mul => unchecked(l * r),
        _ => r == 0 ? 0 : r == -1 ? unchecked(-l) : l / r,
    };

    /// <summary>
    /// 3 - 5 wraps to 4294967294; with no negative divisors, only zero needs a guard.
    /// </summary>
    private static uint UInt(uint l, uint r, Operation op) => op switch
    {
        Operation.Add => unchecked(l + r),
        Operation.Sub => unchecked(l - r),
        Operation.Mul => unchecked(l * r),
        _ => r == 0 ? 0 : l / r,
    };

    private static long Long(long l, long r, Operation op) => op switch
    {
        Operation.Add => unchecked(l + r),
        Operation.Sub => unchecked(l - r),
        Operation.Mul => unchecked(l * r),
        _ => r == 0 ? 0 : r == -1 ? unchecked(-l) : l / r,
    };

    private static ulong ULong(ulong l, ulong r, Operation op) => op switch
    {
        Operation.Add => unchecked(l + r),
        Operation.Sub => unchecked(l - r),
        Operation.Mul => unchecked(l * r),
        _ => r == 0 ? 0 : l / r,
    };
}
