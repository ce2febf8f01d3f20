/*
 * Pairs a parameter's name and type with separate float, int and bool defaults.
 */
namespace Ashgrove.Engine.Rendering;

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
