/*
 * Gives the document tests a component whose fields range from numbers and engine structs to
 * lists, a nested class and references to other objects. Two hooks, OnAfterDeserialize and Awake,
 * each copy the current value of speed, so a test can tell whether the field was already set when
 * that hook ran.
 */
using System.Numerics;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Engine.Tests.Documents;

/// <summary>A component with one field of every kind a document can set, recording its life cycle.</summary>
public sealed class TestTower : Behaviour, ISerializationCallbackReceiver
{
    public enum Mode
    {
        Idle,
        Firing,
        Reloading,
    }

    [Serializable]
    public sealed class Settings
    {
        public float range;
        public string label = "";
        public Vector2 offset;
    }

    public float speed;
    public int count;
    public long big;
    public bool armed;
    public string title = "";
    public Mode mode;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint;
    public Color32 tint32;
    public Rect area;
    public int[] steps = [];
    public List<string> words = new();
    public List<Settings> levels = new();
    public Settings settings = new();
    public GameObject? other;
    public Transform? barrel;
    public TestTower? partner;
    public Sprite? icon;
    public Texture2D? texture;
    public GameObject? shell;
    public TextAsset? notes;

    /// <summary>
    /// Private, so only the attribute marks it for serialization; tests read it through Hidden, and
    /// -1 shows that nothing has set it.
    /// </summary>
    [SerializeField]
    private int hidden = -1;

    public int Hidden => hidden;

    public float Power { get; set; }

    // Life-cycle record, not document fields.
    [NonSerialized]
    public float speedSeenAfterLoad = -1;

    /// <summary>
    /// Stays -1 until Awake runs, which keeps "not called" apart from "called while speed was 0".
    /// </summary>
    [NonSerialized]
    public float speedSeenInAwake = -1;

    [NonSerialized]
    public int awakeCount;

    public void OnAfterDeserialize() => speedSeenAfterLoad = speed;

    protected internal override void Awake()
    {
        awakeCount++;
        speedSeenInAwake = speed;
    }
}
