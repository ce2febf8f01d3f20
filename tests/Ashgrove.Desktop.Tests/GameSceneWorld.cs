using System.Numerics;
using System.Text.Json;
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Script;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Desktop.Tests;

/// <summary>
/// One of the game's development scenes (the menu unless named), with a data folder that may hold
/// preferences written beforehand and outlive the world (a restart is a new world on the same folder).
/// </summary>
internal sealed class GameSceneWorld : BuiltSceneWorld
{
    public GameSceneWorld(string dataFolder, int? coins = null, string lang = "en", string scene = "GameDevMenu", string ready = "game: menu open")
        : base(WithPreferences(dataFolder, coins, lang), scene, ready, maxFrames: 60)
    {
    }

    // Preferences written before the world opens, as a previous launch would have left them.
    private static string WithPreferences(string dataFolder, int? coins, string lang)
    {
        if (coins is int c) WritePreferences(dataFolder, new Dictionary<string, int> { ["game_coins"] = c }, lang);
        return dataFolder;
    }

    public string DataFolder => Host.DataFolder;

    /// <summary>Writes a preferences file as the game keeps it: coins and other numbers, and the language.</summary>
    public static void WritePreferences(string folder, Dictionary<string, int> ints, string lang)
    {
        Directory.CreateDirectory(folder);
        var doc = new Dictionary<string, object> { ["IntPrefs"] = ints, ["StrPrefs"] = new Dictionary<string, string> { ["game_lang"] = lang } };
        File.WriteAllText(Path.Combine(folder, "preferences"), JsonSerializer.Serialize(doc));
    }

    /// <summary>A number kept in the preferences file (0 when absent).</summary>
    public int Pref(string key)
    {
        var path = Path.Combine(DataFolder, "preferences");
        if (!File.Exists(path)) return 0;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("IntPrefs").TryGetProperty(key, out var v) ? v.GetInt32() : 0;
    }

    /// <summary>Steps frames until a line starting with `prefix` is logged; false when none came.</summary>
    public bool StepUntilLine(string prefix, int maxFrames) =>
        Host.StepUntil(() => LogLines.Any(l => l.StartsWith(prefix, StringComparison.Ordinal)), maxFrames, wallSeconds: 120);

    /// <summary>Runs a chunk in the scene script's Lua state and gives back what it returns.</summary>
    public static object? Lua(string chunk)
    {
        var host = GameObject.Find("GameDevHost")?.GetComponent<DemoScriptHost>() ?? throw new InvalidOperationException("no GameDevHost");
        return host.Lua!.State.DoString(chunk, "test");
    }

    public static Transform? TryFind(string path) => GameObject.Find("UI")?.transform.Find("Canvas/Menu/" + path);

    /// <summary>An object under the canvas itself (battle screens and dialogs).</summary>
    public static Transform OnCanvas(string path) =>
        GameObject.Find("UI")?.transform.Find("Canvas/" + path) ?? throw new InvalidOperationException("no object at Canvas/" + path);

    public static Transform Find(string path) => TryFind(path) ?? throw new InvalidOperationException("no object at Menu/" + path);

    public static T Get<T>(string path) where T : Component =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at Menu/{path}");

    public static string Label(string buttonPath) => Get<Text>(buttonPath + "/Label").text;

    /// <summary>A point inside an element: (0, 0) its bottom-left corner, (1, 1) its top-right.</summary>
    public static Vector2 At(string path, float u = 0.5f, float v = 0.5f)
    {
        var corners = new Vector3[4];
        ((RectTransform)Find(path)).GetWorldCorners(corners);
        return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * u, corners[0].Y + (corners[2].Y - corners[0].Y) * v);
    }

    /// <summary>Moves the pointer there, presses and releases it, a frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.SetMousePosition(at);
        Host.Step();
        Input.SetMouseButtonState(0, true);
        Host.Step();
        Input.SetMouseButtonState(0, false);
        Host.Step(2);
    }

    public void Click(string path) => Click(At(path));

    /// <summary>Presses at one point, moves in steps to another with the button held, and lets go.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.SetMousePosition(from);
        Host.Step();
        Input.SetMouseButtonState(0, true);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Input.SetMouseButtonState(0, false);
        Host.Step(2);
    }

    public void Press(KeyCode key)
    {
        Input.SetKeyState(key, true);
        Host.Step();
        Input.SetKeyState(key, false);
        Host.Step(2);
    }
}
