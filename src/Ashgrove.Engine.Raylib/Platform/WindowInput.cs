using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>
/// Feeds the devices to the engine once per frame: the mouse as the pointer (left button as the
/// touch, button 0), the wheel as scroll, typed characters (with backspace and return as the
/// engine's input string has them), keys, and focus and minimise changes as focus and pause.
/// </summary>
internal sealed class WindowInput
{
    private readonly StringBuilder typed = new();
    private readonly List<KeyCode> repressed = new();
    private bool focused = true;
    private bool minimized;

    public void Poll(int screenHeight)
    {
        var mouse = Raylib_cs.Raylib.GetMousePosition();
        Input.SetMousePosition(PointerMath.ToScreen(mouse, screenHeight));
        Input.SetMouseButtonState(0, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButtonState(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButtonState(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.AddScroll(wheel);

        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++) Input.SetKeyState(keys[i].Engine, Raylib_cs.Raylib.IsKeyDown((KeyboardKey)keys[i].Raylib));
        for (int i = 0; i < repressed.Count; i++) Input.SetKeyState(repressed[i], true);
        repressed.Clear();
        // Within one slow frame a key can be released and pressed again, or tapped, so that its
        // state alone shows no press; the press queue still has it.
        for (int k = Raylib_cs.Raylib.GetKeyPressed(); k > 0; k = Raylib_cs.Raylib.GetKeyPressed())
        {
            for (int i = 0; i < keys.Length; i++)
            {
                if (keys[i].Raylib != k) continue;
                var key = keys[i].Engine;
                if (Input.GetKey(key))
                {
                    // Held in the last frame: it goes up now and down again in the next.
                    Input.SetKeyState(key, false);
                    repressed.Add(key);
                }
                else
                {
                    Input.SetKeyState(key, true);
                }
            }
        }

        for (int c = Raylib_cs.Raylib.GetCharPressed(); c > 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (Rune.IsValid(c)) typed.Append(new Rune(c).ToString());
        }
        if (Pressed(KeyboardKey.Backspace)) typed.Append('\b');
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) typed.Append('\n');
        if (typed.Length > 0)
        {
            Input.AddText(typed.ToString());
            typed.Clear();
        }

        bool nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            EngineLoop.SendFocus(nowFocused);
        }
        bool nowMinimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            EngineLoop.SendPause(nowMinimized);
        }
    }

    private static bool Pressed(KeyboardKey key) => Raylib_cs.Raylib.IsKeyPressed(key) || Raylib_cs.Raylib.IsKeyPressedRepeat(key);
}
