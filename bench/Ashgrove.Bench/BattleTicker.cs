using System.Numerics;
using Ashgrove.Engine;

namespace Ashgrove.Bench;

/// <summary>
/// The per-entity tick of the battle benchmark as one plain C# loop: the same arithmetic and the
/// same engine reads and writes as the script tick, without crossing into Lua.
/// </summary>
internal sealed class BattleTicker : Behaviour
{
    private Transform[] movers = [];
    private Transform[] bodies = [];
    private float[] phases = [];
    private float[] clocks = [];
    private float[] distances = [];

    /// <summary>Squared distances from the map centre, the result each tick leaves behind.</summary>
    public float[] Distances => distances;

    public void Init(Transform[] moverList, Transform[] bodyList, float[] phaseList)
    {
        movers = moverList;
        bodies = bodyList;
        phases = phaseList;
        clocks = new float[movers.Length];
        distances = new float[movers.Length];
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < movers.Length; i++)
        {
            float t = clocks[i] + dt;
            clocks[i] = t;
            var p = movers[i].position;
            distances[i] = p.X * p.X + p.Z * p.Z;
            bodies[i].localPosition = new Vector3(0, MathF.Sin(t * 9 + phases[i]) * 0.06f, 0);
        }
    }
}
