/*
 * Binds a handful of OpenGL functions straight to the system's GL library. The imports share one
 * made-up library name, which the resolver registered in the static constructor turns into the
 * platform's real library at the first call. The calls change the same GL state that Raylib draws
 * with, so they need the window to be open, and quads still batched must be flushed before a state
 * change or read-back that concerns them.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Ashgrove.Engine.Raylib.Native;

/// <summary>
/// The few OpenGL 1.x entry points that rlgl does not wrap (stencil state, depth-only clears,
/// read-back). They act on the context Raylib made current on the main thread.
/// </summary>
internal static unsafe partial class Gl
{
    /// <summary>
    /// Not a file name: it only has to match the check in Resolve.
    /// </summary>
    private const string Library = "ashgrove-gl";

    public const uint DepthBufferBit = 0x00000100;
    public const uint StencilBufferBit = 0x00000400;
    public const uint ColorBufferBit = 0x00004000;
    public const uint StencilTest = 0x0B90;
    public const uint ScissorTest = 0x0C11;
    public const uint Rgba = 0x1908;
    public const uint UnsignedByte = 0x1401;
    public const uint PackAlignment = 0x0D05;
    public const uint StencilBits = 0x0D57;

    public const uint Never = 0x0200, Less = 0x0201, Equal = 0x0202, LEqual = 0x0203, Greater = 0x0204, NotEqual = 0x0205, GEqual = 0x0206, Always = 0x0207;
    public const uint Zero = 0, Keep = 0x1E00, Replace = 0x1E01, Incr = 0x1E02, Decr = 0x1E03, Invert = 0x150A, IncrWrap = 0x8507, DecrWrap = 0x8508;

    /// <summary>
    /// An explicit static constructor runs before the first static method call, so the resolver is
    /// in place before any import binds. An assembly accepts just one resolver; a second
    /// registration throws.
    /// </summary>
    static Gl()
    {
        NativeLibrary.SetDllImportResolver(typeof(Gl).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Zero hands other libraries of this assembly back to the runtime's normal search.
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        // The first candidate that loads wins; if none does, the zero below leads to the normal
        // search for the made-up name.
        foreach (var c in candidates)
        {
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        }
        return IntPtr.Zero;
    }

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(uint cap);

    [LibraryImport(Library, EntryPoint = "glDisable")]
    public static partial void Disable(uint cap);

    /// <summary>
    /// Compares the masked reference with the masked stored value, in that order: Less passes for
    /// reference 1 against stored 2.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glStencilFunc")]
    public static partial void StencilFunc(uint func, int reference, uint mask);

    [LibraryImport(Library, EntryPoint = "glStencilOp")]
    public static partial void StencilOp(uint fail, uint depthFail, uint pass);

    /// <summary>
    /// Also limits Clear, which is why RaylibBackend.Render sets 0xFF before clearing the stencil.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glStencilMask")]
    public static partial void StencilMask(uint mask);

    [LibraryImport(Library, EntryPoint = "glClearStencil")]
    public static partial void ClearStencil(int value);

    [LibraryImport(Library, EntryPoint = "glClearColor")]
    public static partial void ClearColor(float r, float g, float b, float a);

    [LibraryImport(Library, EntryPoint = "glClear")]
    public static partial void Clear(uint mask);

    /// <summary>
    /// GLboolean is one byte, hence byte and not bool: 0 blocks writes to a channel, 1 allows them.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glColorMask")]
    public static partial void ColorMask(byte r, byte g, byte b, byte a);

    [LibraryImport(Library, EntryPoint = "glDepthMask")]
    public static partial void DepthMask(byte flag);

    [LibraryImport(Library, EntryPoint = "glScissor")]
    public static partial void Scissor(int x, int y, int width, int height);

    [LibraryImport(Library, EntryPoint = "glPixelStorei")]
    public static partial void PixelStore(uint name, int value);

    /// <summary>
    /// The caller owns data, which must hold width * height * 4 bytes for Rgba with UnsignedByte at
    /// PackAlignment 1. Rows arrive bottom first.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, uint format, uint type, void* data);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    public static partial void GetInteger(uint name, int* data);
}
