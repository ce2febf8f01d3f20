using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>The configuration of one effect path and its finished effects waiting for reuse.</summary>
    public sealed class XEffectCache : CacheBase
    {
        /// <summary>Null until loaded, or when the load failed.</summary>
        public EffectConfig? config;

        /// <summary>Null until the configuration load completes.</summary>
        public Queue<Effect>? queue;

        /// <summary>Destroys every pooled effect and drops the queue.</summary>
        public override void Release()
        {
            if (queue != null)
            {
                while (queue.Count > 0)
                {
                    var effect = queue.Dequeue();
                    if (effect != null) EngineObject.Destroy(effect.gameObject);
                }
                queue = null;
            }
            base.Release();
        }
    }
}
