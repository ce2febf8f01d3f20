/*
 * Builds one table of key pairs, once, when the class is first used. WindowInput walks it each
 * frame to copy held keys, then again for each queued press, so a key missing here never reaches
 * the engine through it.
 */
namespace Ashgrove.Engine.Raylib.Platform;

/// <summary>Raylib key codes (GLFW's) for the engine's keys.</summary>
internal static class KeyMap
{
    public static readonly (int Raylib, KeyCode Engine)[] Keys = Build();

    private static (int, KeyCode)[] Build()
    {
        var keys = new List<(int, KeyCode)>
        {
            (256, KeyCode.Escape),
            (257, KeyCode.Return),
            (335, KeyCode.Return),
            (258, KeyCode.Tab),
            (259, KeyCode.Backspace),
            (261, KeyCode.Delete),
            (32, KeyCode.Space),
            (262, KeyCode.RightArrow),
            (263, KeyCode.LeftArrow),
            (264, KeyCode.DownArrow),
            (265, KeyCode.UpArrow),
            (266, KeyCode.PageUp),
            (267, KeyCode.PageDown),
            (268, KeyCode.Home),
            (269, KeyCode.End),
            (340, KeyCode.LeftShift),
            (341, KeyCode.LeftControl),
            (342, KeyCode.LeftAlt),
            (344, KeyCode.RightShift),
            (345, KeyCode.RightControl),
            (346, KeyCode.RightAlt),
        };
        // The loops rely on both sides numbering these keys consecutively: 65 + 2 = 67 pairs with
        // KeyCode.A + 2, the C key.
        for (int i = 0; i < 26; i++) keys.Add((65 + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) keys.Add((48 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) keys.Add((290 + i, KeyCode.F1 + i));
        return keys.ToArray();
    }
}
