using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>The configuration of one bullet path and its finished bullets waiting for reuse.</summary>
    public sealed class BulletCache : CacheBase
    {
        /// <summary>Null until loaded, or when the load failed.</summary>
        public BulletConfig? config;

        /// <summary>Null until the configuration load completes.</summary>
        public Queue<Bullet>? queue;

        /// <summary>Destroys every pooled bullet and drops the queue.</summary>
        public override void Release()
        {
            if (queue != null)
            {
                while (queue.Count > 0)
                {
                    var bullet = queue.Dequeue();
                    if (bullet != null) EngineObject.Destroy(bullet.gameObject);
                }
                queue = null;
            }
            base.Release();
        }
    }
}
