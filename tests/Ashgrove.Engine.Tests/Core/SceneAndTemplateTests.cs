/*
 * Checks scene changes and the cloning of objects. Scenes come from a provider that builds them in
 * code, and Recorder's journal shows which life-cycle calls ran. The cloning tests fill a Turret
 * with different kinds of field and compare the copy with its template, by value and by identity.
 */
using Ashgrove.Engine;

namespace Ashgrove.Engine.Tests.Core;

public class SceneAndTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// The journal is static and may hold entries from earlier tests; xUnit builds a new instance
    /// of this class for each test, so this runs every time.
    /// </summary>
    public SceneAndTemplateTests() => Recorder.Journal.Clear();

    public void Dispose() => host.Dispose();

    private sealed class CodeScenes : ISceneProvider
    {
        /// <summary>
        /// The match is case-sensitive, which the failing load of "two" relies on.
        /// </summary>
        public bool HasScene(string name) => name is "One" or "Two";

        public void BuildScene(string name)
        {
            new GameObject(name + "Root");
            Recorder.Make(name);
        }
    }

    [Fact]
    public void SceneChangeKeepsOnlyMarkedObjects()
    {
        SceneManager.AddProvider(new CodeScenes());
        Assert.True(SceneManager.LoadScene("One"));
        // Created after the load, so it belongs to scene One and would be destroyed with it if it
        // weren't marked. The child isn't marked itself and survives through its parent.
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var child = new GameObject("keptChild");
        child.transform.SetParent(kept.transform);
        var dropped = GameObject.Find("OneRoot");
        Assert.NotNull(dropped);

        Assert.True(SceneManager.LoadScene("Two"));
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null, so Assert.Null wouldn't do here.
        Assert.True(dropped == null);
        Assert.True(kept != null && child != null);
        Assert.NotNull(GameObject.Find("TwoRoot"));
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Contains("One.OnDestroy", Recorder.Journal);

        Assert.False(SceneManager.LoadScene("two"));
        Assert.True(Log.Memory.Any(e => e.Level == LogLevel.Error && e.Message.Contains("'two'")));
    }

    [Fact]
    public void AsyncSceneLoadCompletesInALaterFrame()
    {
        SceneManager.AddProvider(new CodeScenes());
        // The call only queues the load: nothing is built until the next step. An unknown scene
        // gives null instead of an operation.
        var op = SceneManager.LoadSceneAsync("One");
        Assert.NotNull(op);
        Assert.False(op!.isDone);
        Assert.Null(GameObject.Find("OneRoot"));
        host.Step();
        Assert.True(op.isDone);
        Assert.NotNull(GameObject.Find("OneRoot"));
        Assert.Null(SceneManager.LoadSceneAsync("Missing"));
    }

    public sealed class Turret : Behaviour
    {
        public Turret? buddy;
        public Transform? barrel;
        public GameObject? outside;
        public List<Transform> mounts = new();
        public int[] levels = Array.Empty<int>();
        public Stats stats = new();
        /// <summary>
        /// Private and without SerializeField, so cloning leaves it out: Touch sets 99 on the
        /// template, and the copy still has the 7 from its initialiser.
        /// </summary>
        private int runtimeOnly = 7;
        /// <summary>
        /// The attribute makes this private field part of what a clone copies.
        /// </summary>
        [SerializeField]
        private string code = "";

        public int RuntimeOnly => runtimeOnly;

        public string Code
        {
            get => code;
            set => code = value;
        }

        public void Touch() => runtimeOnly = 99;
    }

    [Serializable]
    public sealed class Stats
    {
        public float range = 1f;
    }

    [Fact]
    public void InstantiateCopiesFieldsAndRemapsReferencesInsideTheTemplate()
    {
        var outside = new GameObject("outside");
        var template = new GameObject("Tower");
        var barrel = new GameObject("Barrel");
        barrel.transform.SetParent(template.transform);
        var a = template.AddComponent<Turret>();
        var b = barrel.AddComponent<Turret>();
        a.buddy = b;
        a.barrel = barrel.transform;
        a.outside = outside;
        a.mounts.Add(barrel.transform);
        a.levels = new[] { 1, 2 };
        a.stats.range = 5;
        a.Code = "T1";
        a.Touch();

        var copy = EngineObject.Instantiate(template);
        var ca = copy.GetComponent<Turret>()!;
        var cbarrel = copy.transform.Find("Barrel")!;

        Assert.Equal("Tower(Clone)", copy.name);
        // References to objects inside the template point to their counterparts in the copy, also
        // within lists, while the outside object stays shared.
        Assert.Same(cbarrel.GetComponent<Turret>(), ca.buddy);
        Assert.Same(cbarrel, ca.barrel);
        Assert.Same(outside, ca.outside);
        Assert.Same(cbarrel, ca.mounts[0]);
        // Lists, arrays and serializable classes are copied too, so changing the clone's doesn't
        // change the template's.
        Assert.NotSame(a.mounts, ca.mounts);
        Assert.Equal(new[] { 1, 2 }, ca.levels);
        Assert.NotSame(a.levels, ca.levels);
        Assert.Equal(5, ca.stats.range);
        Assert.NotSame(a.stats, ca.stats);
        Assert.Equal("T1", ca.Code);
        Assert.Equal(7, ca.RuntimeOnly);

        // Cloning a component clones the whole object it sits on and returns the matching
        // component.
        var viaComponent = EngineObject.Instantiate(b);
        Assert.Equal("Barrel(Clone)", viaComponent.gameObject.name);
    }

    [Fact]
    public void ClonesRunTheirOwnLifeCycle()
    {
        var template = new GameObject("T");
        Recorder.Make("t", template);
        // Make has already logged the template's own Awake and OnEnable; clearing leaves just the
        // clone's calls.
        Recorder.Journal.Clear();
        var parent = new GameObject("P").transform;
        var copy = EngineObject.Instantiate(template, parent);
        Assert.Same(parent, copy.transform.parent);
        // The "t" prefix shows that fields are copied before Awake runs. Start is missing because
        // no frame has been stepped.
        Assert.Equal(new[] { "t.Awake", "t.OnEnable" }, Recorder.Journal);
    }
}
