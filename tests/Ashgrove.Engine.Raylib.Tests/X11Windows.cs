using System.Runtime.InteropServices;

namespace Ashgrove.Engine.Raylib.Tests;

/// <summary>
/// Plays the window manager and the keyboard for a window found by its title: asks it to close
/// as its close button does, and sends it key presses.
/// </summary>
internal static unsafe partial class X11Windows
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;

    [LibraryImport(Lib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XFree(void* data);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, void* ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    public const uint EscapeKeysym = 0xFF1B;

    /// <summary>Sends a key press (or release) of the key with that keysym to the window titled <paramref name="title"/>.</summary>
    public static bool SendKey(string title, uint keysym, bool press)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return false;
        try
        {
            var root = XDefaultRootWindow(d);
            var w = Find(d, root, title);
            if (w == 0) return false;
            // An XKeyEvent in the 192-byte XEvent union (LP64 layout).
            var ev = stackalloc long[24];
            new Span<long>(ev, 24).Clear();
            *(int*)ev = press ? 2 : 3;
            ev[4] = (long)w;
            ev[5] = (long)root;
            *((uint*)ev + 21) = XKeysymToKeycode(d, keysym);
            *((int*)ev + 22) = 1;
            XSendEvent(d, w, 1, press ? 1 : 2, ev);
            XFlush(d);
            return true;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Sends WM_DELETE_WINDOW to the window titled <paramref name="title"/>; false when there is none.</summary>
    public static bool RequestClose(string title)
    {
        var d = XOpenDisplay(IntPtr.Zero);
        if (d == IntPtr.Zero) return false;
        try
        {
            var w = Find(d, XDefaultRootWindow(d), title);
            if (w == 0) return false;
            // An XClientMessageEvent in the 192-byte XEvent union (LP64 layout).
            var ev = stackalloc long[24];
            new Span<long>(ev, 24).Clear();
            *(int*)ev = ClientMessage;
            ev[4] = (long)w;
            ev[5] = (long)XInternAtom(d, "WM_PROTOCOLS", 0);
            *(int*)&ev[6] = 32;
            ev[7] = (long)XInternAtom(d, "WM_DELETE_WINDOW", 0);
            XSendEvent(d, w, 0, 0, ev);
            XFlush(d);
            return true;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static nuint Find(IntPtr d, nuint window, string title)
    {
        if (XFetchName(d, window, out var name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            XFree((void*)name);
            if (match) return window;
        }
        if (XQueryTree(d, window, out _, out _, out var children, out uint n) == 0) return 0;
        try
        {
            for (uint i = 0; i < n; i++)
            {
                var found = Find(d, children[i], title);
                if (found != 0) return found;
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree(children);
        }
    }
}
