using Ashgrove.Engine;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>
    /// The caches of one kind, keyed by path: at most <c>capacity</c>, the least recently used
    /// replaced when full; a queue unused for longer than <c>idleSeconds</c> is trimmed to
    /// <c>keptQueued</c> whenever a cache is added.
    /// </summary>
    private sealed class CacheList<TCache>(int capacity, int keptQueued, float idleSeconds)
        where TCache : CacheBase, new()
    {
        // Caches used within the same whole second compare equal.
        private static readonly Comparison<TCache> ByLastUse = static (a, b) => (int)(a.createTime - b.createTime);

        private readonly List<TCache> _caches = new();

        /// <summary>Finds the cache of a path and marks it used now.</summary>
        public bool TryGet(string path, out TCache cache)
        {
            foreach (var c in _caches)
            {
                if (string.Equals(c.effectPath, path, StringComparison.Ordinal))
                {
                    c.createTime = Time.time;
                    cache = c;
                    return true;
                }
            }
            cache = null!;
            return false;
        }

        /// <summary>Adds a cache; at capacity it takes the place of the least recently used one, which is released. Then trims idle queues.</summary>
        public void Add(string path, TCache cache)
        {
            cache.createTime = Time.time;
            cache.effectPath = path;
            if (_caches.Count < capacity)
            {
                _caches.Add(cache);
            }
            else
            {
                _caches.Sort(ByLastUse);
                _caches[0].Release();
                _caches[0] = cache;
            }
            TrimIdle();
        }

        /// <summary>Trims every queue not used for longer than the idle time down to the kept count.</summary>
        public void TrimIdle()
        {
            float now = Time.time;
            foreach (var cache in _caches)
            {
                if (now - cache.createTime > idleSeconds) cache.TrimQueue(keptQueued);
            }
        }

        /// <summary>Trims one cache unused for longer than <paramref name="threshold"/>; true when nothing was destroyed.</summary>
        public bool TrimIfIdle(TCache cache, float threshold)
        {
            ArgumentNullException.ThrowIfNull(cache);
            if (Time.time - cache.createTime <= threshold || cache.QueuedCount <= keptQueued) return true;
            cache.TrimQueue(keptQueued);
            return false;
        }

        /// <summary>Destroys every waiting object; the caches stay.</summary>
        public void EmptyQueues()
        {
            foreach (var cache in _caches) cache.TrimQueue(0);
        }

        public void Remove(TCache cache) => _caches.Remove(cache);

        public void Clear() => _caches.Clear();

        /// <summary>
        /// The cache of a path, or a new one whose configuration load has been started (it is
        /// <see cref="CacheBase.loading"/> until the load calls back).
        /// </summary>
        public TCache GetOrLoad(string path)
        {
            if (TryGet(path, out var cache)) return cache;
            var created = new TCache { loading = true };
            Add(path, created);
            XRes.Load(path, created.ConfigType, asset =>
            {
                created.Install(asset);
                created.loading = false;
            });
            return created;
        }
    }
}
