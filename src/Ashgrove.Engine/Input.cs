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
    private static readonly bool[] Held = new bool[KeyCount];
    private static readonly bool[] Fed = new bool[KeyCount];
    private static readonly bool[] Down = new bool[KeyCount];
    private static readonly bool[] Up = new bool[KeyCount];
    private static readonly List<KeyCode> QueuedPresses = new();
    private static readonly List<KeyCode> QueuedReleases = new();
    private static readonly StringBuilder FedText = new();
    private static Vector2 fedScroll;

    /// <summary>Pointer position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition { get; private set; }

    public static Vector2 mouseScrollDelta { get; private set; }

    public static string inputString { get; private set; } = "";

    public static bool anyKeyDown { get; private set; }

    public static bool anyKey { get; private set; }

    public static bool GetKey(KeyCode key) => Index(key) is int i && Held[i];

    public static bool GetKeyDown(KeyCode key) => Index(key) is int i && Down[i];

    public static bool GetKeyUp(KeyCode key) => Index(key) is int i && Up[i];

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
        if (Index(key) is int i) Fed[i] = held;
    }

    public static void SetMouseButtonState(int button, bool held) => SetKeyState(KeyCode.Mouse0 + button, held);

    public static void SetMousePosition(Vector2 position) => mousePosition = new Vector3(position, 0);

    public static void AddScroll(Vector2 delta) => fedScroll += delta;

    public static void AddText(string text) => FedText.Append(text);

    /// <summary>Presses the key in the next frame and releases it in the frame after (for tests and stand-ins).</summary>
    public static void QueueKeyPress(KeyCode key) => QueuedPresses.Add(key);

    /// <summary>Called once per frame after the host polled its devices.</summary>
    internal static void EndPoll()
    {
        foreach (var k in QueuedReleases) SetKeyState(k, false);
        QueuedReleases.Clear();
        foreach (var k in QueuedPresses)
        {
            SetKeyState(k, true);
            QueuedReleases.Add(k);
        }
        QueuedPresses.Clear();
        bool anyDown = false;
        bool any = false;
        for (int i = 0; i < KeyCount; i++)
        {
            bool now = Fed[i];
            Down[i] = now && !Held[i];
            Up[i] = !now && Held[i];
            Held[i] = now;
            anyDown |= Down[i];
            any |= now;
        }
        anyKeyDown = anyDown;
        anyKey = any;
        mouseScrollDelta = fedScroll;
        fedScroll = Vector2.Zero;
        inputString = FedText.Length == 0 ? "" : FedText.ToString();
        FedText.Clear();
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Fed);
        Array.Clear(Down);
        Array.Clear(Up);
        QueuedPresses.Clear();
        QueuedReleases.Clear();
        FedText.Clear();
        fedScroll = Vector2.Zero;
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = "";
        anyKeyDown = false;
        anyKey = false;
    }
}
