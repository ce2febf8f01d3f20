using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>The configuration of one path and its finished objects waiting for reuse.</summary>
    public abstract class PooledCache<TConfig, TItem> : CacheBase
        where TConfig : EngineObject
        where TItem : Component
    {
        /// <summary>Null until loaded, or when the load failed.</summary>
        public TConfig? config;

        /// <summary>Null until the configuration load completes.</summary>
        public Queue<TItem>? queue;

        internal override Type ConfigType => typeof(TConfig);

        internal override int QueuedCount => queue?.Count ?? 0;

        internal override void Install(EngineObject? asset)
        {
            config = asset as TConfig;
            queue = new Queue<TItem>();
        }

        internal override void TrimQueue(int kept)
        {
            if (queue == null) return;
            while (queue.Count > kept) DestroyObjectOf(queue.Dequeue());
        }

        /// <summary>Destroys every pooled object and drops the queue.</summary>
        public override void Release()
        {
            if (queue != null)
            {
                TrimQueue(0);
                queue = null;
            }
            base.Release();
        }
    }
}
