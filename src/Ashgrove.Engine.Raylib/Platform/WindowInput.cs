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
        var mouse = Rl.GetMousePosition();
        Input.SetMousePosition(PointerMath.ToScreen(mouse, screenHeight));
        Input.SetMouseButtonState(0, Rl.IsMouseButtonDown(MouseButton.Left));
        Input.SetMouseButtonState(1, Rl.IsMouseButtonDown(MouseButton.Right));
        Input.SetMouseButtonState(2, Rl.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Rl.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.AddScroll(wheel);

        var keys = KeyMap.Keys;
        for (int i = 0; i < keys.Length; i++) Input.SetKeyState(keys[i].Engine, Rl.IsKeyDown((KeyboardKey)keys[i].Raylib));
        for (int i = 0; i < repressed.Count; i++) Input.SetKeyState(repressed[i], true);
        repressed.Clear();
        // Within one slow frame a key can be released and pressed again, or tapped, so that its
        // state alone shows no press; the press queue still has it.
        for (int k = Rl.GetKeyPressed(); k > 0; k = Rl.GetKeyPressed())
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

        for (int c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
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

        bool nowFocused = Rl.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            EngineLoop.SendFocus(nowFocused);
        }
        bool nowMinimized = Rl.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            EngineLoop.SendPause(nowMinimized);
        }
    }

    private static bool Pressed(KeyboardKey key) => Rl.IsKeyPressed(key) || Rl.IsKeyPressedRepeat(key);
}
