/*
 * Pairs a parameter name with a comparison mode; the threshold matters only to the numeric modes,
 * not to If and IfNot.
 */
namespace Ashgrove.Engine.Rendering;

[Serializable]
public struct AnimatorCondition
{
    public AnimatorConditionMode mode;
    public string parameter;
    public float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        this.mode = mode;
        this.parameter = parameter;
        this.threshold = threshold;
    }
}
