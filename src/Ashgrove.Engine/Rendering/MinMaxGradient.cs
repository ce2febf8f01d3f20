/*
 * Keeps two colours and a flag; with the flag off, Evaluate ignores its draw and returns colorMax,
 * which the one-colour constructor and the color setter keep equal to colorMin.
 */
namespace Ashgrove.Engine.Rendering;

/// <summary>A particle colour: one colour, or a random blend between two colours for each particle.</summary>
[Serializable]
public struct MinMaxGradient
{
    public bool randomBetweenTwoColors;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        randomBetweenTwoColors = false;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        randomBetweenTwoColors = true;
        colorMin = min;
        colorMax = max;
    }

    public Color color
    {
        // With two colours this gives only the upper one, not a blend.
        readonly get => colorMax;
        set
        {
            colorMin = value;
            colorMax = value;
            randomBetweenTwoColors = false;
        }
    }

    public readonly Color Evaluate(float random01) => randomBetweenTwoColors ? Color.Lerp(colorMin, colorMax, random01) : colorMax;

    public static implicit operator MinMaxGradient(Color color) => new(color);
}
