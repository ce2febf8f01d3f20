using Ashgrove.Engine;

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

        /// <summary>The asset type the configuration is loaded as.</summary>
        internal abstract Type ConfigType { get; }

        /// <summary>Finished objects waiting for reuse; 0 before the configuration has loaded.</summary>
        internal abstract int QueuedCount { get; }

        /// <summary>Takes the loaded asset (null when the load failed) and starts an empty queue.</summary>
        internal abstract void Install(EngineObject? asset);

        /// <summary>Destroys waiting objects from the head while more than <paramref name="kept"/> remain.</summary>
        internal abstract void TrimQueue(int kept);
    }
}
