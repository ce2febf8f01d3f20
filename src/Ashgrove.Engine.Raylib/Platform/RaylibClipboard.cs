/*
 * Copies Raylib's UTF-8 clipboard text into a managed string, turning a null pointer into an empty
 * string, and passes new text back.
 */
using System.Runtime.InteropServices;

namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>The system clipboard through the window.</summary>
internal sealed unsafe class RaylibClipboard : IClipboardBackend
{
    public string GetText()
    {
        var p = Rl.GetClipboardText();
        return p == null ? "" : Marshal.PtrToStringUTF8((IntPtr)p) ?? "";
    }

    public void SetText(string text) => Rl.SetClipboardText(text);
}
