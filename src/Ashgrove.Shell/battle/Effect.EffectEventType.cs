namespace Ashgrove.Shell.Battle;

public sealed partial class Effect
{
    /// <summary>What an effect tells its owner. Only FINISHED is raised here; the others are for the scripts.</summary>
    public enum EffectEventType
    {
        FINISHED = 0,
        STOPED = 1,
        TRIGGER_NEXT = 2,
    }
}
