/*
 * Translates the engine's comparison, stencil operation and colour mask values into the GL
 * constants and flags that UIRenderer.Apply passes on when a draw command changes state.
 */
using Ashgrove.Engine.Raylib.Native;
using Ashgrove.Engine.UI;

namespace Ashgrove.Engine.Raylib.UI;

/// <summary>The engine's stencil vocabulary in GL terms.</summary>
internal static class StencilMapping
{
    /// <summary>
    /// Values without an arm of their own become Always, so the test passes rather than the switch
    /// throwing.
    /// </summary>
    public static uint Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => Gl.Never,
        CompareFunction.Less => Gl.Less,
        CompareFunction.Equal => Gl.Equal,
        CompareFunction.LessEqual => Gl.LEqual,
        CompareFunction.Greater => Gl.Greater,
        CompareFunction.NotEqual => Gl.NotEqual,
        CompareFunction.GreaterEqual => Gl.GEqual,
        _ => Gl.Always,
    };

    /// <summary>
    /// Unlisted values fall back to Keep, which leaves the stored stencil value as it is.
    /// </summary>
    public static uint Operation(StencilOp op) => op switch
    {
        StencilOp.Zero => Gl.Zero,
        StencilOp.Replace => Gl.Replace,
        StencilOp.IncrementSaturate => Gl.Incr,
        StencilOp.DecrementSaturate => Gl.Decr,
        StencilOp.Invert => Gl.Invert,
        StencilOp.IncrementWrap => Gl.IncrWrap,
        StencilOp.DecrementWrap => Gl.DecrWrap,
        _ => Gl.Keep,
    };

    /// <summary>
    /// Each flag is tested alone: Red | Alpha gives (true, false, false, true).
    /// </summary>
    public static (bool R, bool G, bool B, bool A) Channels(ColorWriteMask m) =>
        ((m & ColorWriteMask.Red) != 0, (m & ColorWriteMask.Green) != 0, (m & ColorWriteMask.Blue) != 0, (m & ColorWriteMask.Alpha) != 0);
}
