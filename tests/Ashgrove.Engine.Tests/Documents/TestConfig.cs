/*
 * Gives the document tests a ScriptableObject with plain, enum, reference and list fields to fill,
 * and counts its own OnEnable calls.
 */
using Ashgrove.Engine.Assets;

namespace Ashgrove.Engine.Tests.Documents;

/// <summary>A configuration asset type for the document tests.</summary>
public sealed class TestConfig : ScriptableObject
{
    public string id = "";
    public float damage;
    public TestTower.Mode mode;
    public GameObject? prefab;
    public List<int> levels = new();

    [NonSerialized]
    public int enableCount;

    protected internal override void OnEnable() => enableCount++;
}
