namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>The configuration of one effect path and its finished effects waiting for reuse.</summary>
    public sealed class XEffectCache : PooledCache<EffectConfig, Effect>
    {
    }
}
