namespace Ashgrove.Engine.Rendering;

/// <summary>A particle value: one constant, or a random pick between two constants for each particle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public bool randomBetweenTwoConstants;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        randomBetweenTwoConstants = false;
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        randomBetweenTwoConstants = true;
        constantMin = min;
        constantMax = max;
    }

    public float constant
    {
        readonly get => constantMax;
        set
        {
            constantMin = value;
            constantMax = value;
            randomBetweenTwoConstants = false;
        }
    }

    /// <summary>The value for a particle whose random draw is <paramref name="random01"/>.</summary>
    public readonly float Evaluate(float random01) =>
        randomBetweenTwoConstants ? constantMin + (constantMax - constantMin) * random01 : constantMax;

    public static implicit operator MinMaxCurve(float constant) => new(constant);
}
