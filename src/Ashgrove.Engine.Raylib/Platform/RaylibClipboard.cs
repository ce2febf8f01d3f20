using System.Runtime.InteropServices;

namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>The system clipboard through the window.</summary>
internal sealed unsafe class RaylibClipboard : IClipboardBackend
{
    public string GetText()
    {
        var p = Raylib_cs.Raylib.GetClipboardText();
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
