namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>What the effect and bullet caches share: the path, the load state and the time of last use.</summary>
    public abstract class CacheBase
    {
        /// <summary>The resource path, the cache's key.</summary>
        public string effectPath = "";

        /// <summary>True while the configuration asset is being loaded.</summary>
        public bool loading;

        /// <summary>Game clock at the last use of the cache (refreshed on every lookup, despite the name).</summary>
        public float createTime;

        public virtual void Release()
        {
            loading = false;
            createTime = 0;
        }
    }
}
