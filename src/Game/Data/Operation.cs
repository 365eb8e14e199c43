/*
 * Selects the switch arm in DynamicArithmetic, where Div takes the fallback.
 */
namespace Game.Common.Data;

internal enum Operation
{
    Add,
    Sub,
    Mul,
    Div,
}
