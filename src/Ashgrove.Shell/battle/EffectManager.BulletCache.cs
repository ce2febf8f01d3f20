namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>The configuration of one bullet path and its finished bullets waiting for reuse.</summary>
    public sealed class BulletCache : PooledCache<BulletConfig, Bullet>
    {
    }
}
