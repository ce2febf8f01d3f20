using System.Numerics;
using System.Text;

namespace Ashgrove.Engine;

/// <summary>
/// Keyboard and pointer state of the current frame. Hosts feed the raw state (the window
/// backend from the devices, tests directly); transitions are computed once per frame.
/// </summary>
public static class Input
{
    private const int KeyCount = 512;

    private static State S => EngineWorld.Current.input;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => S.mousePosition;

    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;

    public static string inputString => S.inputString;

    public static bool anyKeyDown => S.anyKeyDown;

    public static bool anyKey => S.anyKey;

    public static bool GetKey(KeyCode key) => Index(key) is int i && S.Held[i];

    public static bool GetKeyDown(KeyCode key) => Index(key) is int i && S.Down[i];

    public static bool GetKeyUp(KeyCode key) => Index(key) is int i && S.Up[i];

    public static bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public static bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    private static int? Index(KeyCode key)
    {
        int i = (int)key;
        return i > 0 && i < KeyCount ? i : null;
    }

    /// <summary>Raw state from the host: the key is held now.</summary>
    public static void SetKeyState(KeyCode key, bool held)
    {
        if (Index(key) is int i) S.Fed[i] = held;
    }

    public static void SetMouseButtonState(int button, bool held) => SetKeyState(KeyCode.Mouse0 + button, held);

    public static void SetMousePosition(Vector2 position) => S.mousePosition = new Vector3(position, 0);

    public static void AddScroll(Vector2 delta) => S.fedScroll += delta;

    public static void AddText(string text) => S.FedText.Append(text);

    /// <summary>Presses the key in the next frame and releases it in the frame after (for tests and stand-ins).</summary>
    public static void QueueKeyPress(KeyCode key) => S.QueuedPresses.Add(key);

    /// <summary>Called once per frame after the host polled its devices.</summary>
    internal static void EndPoll()
    {
        var s = S;
        foreach (var k in s.QueuedReleases) SetKeyState(k, false);
        s.QueuedReleases.Clear();
        foreach (var k in s.QueuedPresses)
        {
            SetKeyState(k, true);
            s.QueuedReleases.Add(k);
        }
        s.QueuedPresses.Clear();
        bool anyDown = false;
        bool any = false;
        // Locals keep the per-key loop as tight as it was over class-wide arrays.
        var fed = s.Fed;
        var down = s.Down;
        var up = s.Up;
        var held = s.Held;
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = fed[i];
            bool was = held[i];
            down[i] = now && !was;
            up[i] = !now && was;
            held[i] = now;
            anyDown |= now && !was;
            any |= now;
        }
        s.anyKeyDown = anyDown;
        s.anyKey = any;
        s.mouseScrollDelta = s.fedScroll;
        s.fedScroll = Vector2.Zero;
        s.inputString = s.FedText.Length == 0 ? "" : s.FedText.ToString();
        s.FedText.Clear();
    }

    /// <summary>One world's devices as fed by its host.</summary>
    internal sealed class State
    {
        internal readonly bool[] Held = new bool[KeyCount];
        internal readonly bool[] Fed = new bool[KeyCount];
        internal readonly bool[] Down = new bool[KeyCount];
        internal readonly bool[] Up = new bool[KeyCount];
        internal readonly List<KeyCode> QueuedPresses = new();
        internal readonly List<KeyCode> QueuedReleases = new();
        internal readonly StringBuilder FedText = new();
        internal Vector2 fedScroll;
        internal Vector3 mousePosition;
        internal Vector2 mouseScrollDelta;
        internal string inputString = "";
        internal bool anyKeyDown;
        internal bool anyKey;
    }
}
