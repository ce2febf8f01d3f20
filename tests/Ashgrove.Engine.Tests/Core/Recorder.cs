/*
 * Lets tests check the order of life-cycle calls by comparing the strings that instances add to
 * one static list. Make hands the label over through a static field that the constructor reads,
 * because Awake already runs inside AddComponent.
 */
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

/// <summary>A behaviour that writes each life-cycle call into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static, so it outlives a host and a test; clear it before comparing the whole list.
    /// </summary>
    public static readonly List<string> Journal = new();

    public string label = "";

    protected internal override void Awake() => Journal.Add(label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(label + ".OnEnable");

    protected internal override void Start() => Journal.Add(label + ".Start");

    protected internal override void Update() => Journal.Add(label + ".Update");

    protected internal override void LateUpdate() => Journal.Add(label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(label + ".OnDestroy");

    protected internal override void OnApplicationPause(bool pauseStatus) => Journal.Add(label + ".Pause:" + pauseStatus);

    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add(label + ".Focus:" + hasFocus);

    public void Ping(string text) => Journal.Add(label + ".Ping:" + text);

    public static Recorder Make(string label, GameObject? on = null)
    {
        on ??= new GameObject(label);
        // Field set before Awake would be too late with AddComponent, so the label goes on the object.
        Pending = label;
        var r = on.AddComponent<Recorder>();
        return r;
    }

    /// <summary>
    /// One value per thread, so tests running in parallel can't take each other's label.
    /// </summary>
    [ThreadStatic]
    internal static string? Pending;

    public Recorder()
    {
        // A clone isn't made through Make, so it starts with "" and gets the template's label from
        // the field copy. Clearing Pending keeps a label from reaching the next instance.
        label = Pending ?? "";
        Pending = null;
    }
}
