namespace Ashgrove.Engine.UI;

/// <summary>
/// The stencil test and write of one UI draw. A draw passes where
/// (reference AND readMask) compare (stored AND readMask) holds; on pass the stored value becomes
/// the result of the operation, limited to the bits of writeMask. Disabled means no stencil test.
/// </summary>
public readonly record struct UIStencilState(
    int reference,
    StencilOp operation,
    CompareFunction comparison,
    int readMask,
    int writeMask,
    ColorWriteMask colorWriteMask)
{
    public static readonly UIStencilState None = new(0, StencilOp.Keep, CompareFunction.Disabled, 255, 255, ColorWriteMask.All);

    public bool enabled => comparison != CompareFunction.Disabled;

    /// <summary>Whether the draw passes over a stored stencil value (for tests and software renderers).</summary>
    public bool Passes(int stored)
    {
        int r = reference & readMask;
        int s = stored & readMask;
        return comparison switch
        {
            CompareFunction.Disabled or CompareFunction.Always => true,
            CompareFunction.Never => false,
            CompareFunction.Less => r < s,
            CompareFunction.Equal => r == s,
            CompareFunction.LessEqual => r <= s,
            CompareFunction.Greater => r > s,
            CompareFunction.NotEqual => r != s,
            CompareFunction.GreaterEqual => r >= s,
            _ => true,
        };
    }

    /// <summary>The stored value after a passing draw.</summary>
    public int Apply(int stored)
    {
        int result = operation switch
        {
            StencilOp.Keep => stored,
            StencilOp.Zero => 0,
            StencilOp.Replace => reference,
            StencilOp.IncrementSaturate => Math.Min(stored + 1, 255),
            StencilOp.DecrementSaturate => Math.Max(stored - 1, 0),
            StencilOp.Invert => ~stored & 255,
            StencilOp.IncrementWrap => (stored + 1) & 255,
            StencilOp.DecrementWrap => (stored - 1) & 255,
            _ => stored,
        };
        return (stored & ~writeMask) | (result & writeMask);
    }
}
