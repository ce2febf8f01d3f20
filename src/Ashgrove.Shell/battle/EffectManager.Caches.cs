using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    // Caches used within the same whole second compare equal.
    private static readonly Comparison<CacheBase> ByLastUse = static (a, b) => (int)(a.createTime - b.createTime);

    /// <summary>Finds the cache of a path and marks it used now.</summary>
    public bool TryGetEffectCache(string path, out XEffectCache cache)
    {
        foreach (var c in _cacheList)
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

    /// <summary>Finds the cache of a path and marks it used now.</summary>
    public bool TryGetBulletCache(string path, out BulletCache cache)
    {
        foreach (var c in _bulletCacheList)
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

    /// <summary>Adds a cache; at capacity it takes the place of the least recently used one, which is released. Then trims old queues.</summary>
    public void AddEffectCache(string path, XEffectCache cache)
    {
        cache.createTime = Time.time;
        cache.effectPath = path;
        if (_cacheList.Count < _maxEffectCacheCount)
        {
            _cacheList.Add(cache);
        }
        else
        {
            _cacheList.Sort(ByLastUse);
            _cacheList[0].Release();
            _cacheList[0] = cache;
        }
        ReleaseAllEffectQueueInCacheByTimeThreshold();
    }

    /// <summary>As <see cref="AddEffectCache"/>, for bullets.</summary>
    public void AddBulletCache(string path, BulletCache cache)
    {
        cache.createTime = Time.time;
        cache.effectPath = path;
        if (_bulletCacheList.Count < _maxBulletCacheCount)
        {
            _bulletCacheList.Add(cache);
        }
        else
        {
            _bulletCacheList.Sort(ByLastUse);
            _bulletCacheList[0].Release();
            _bulletCacheList[0] = cache;
        }
        ReleaseAllBulletQueueInCacheByTimeThreshold();
    }

    /// <summary>Trims every effect queue not used for longer than the threshold down to the kept count.</summary>
    public void ReleaseAllEffectQueueInCacheByTimeThreshold()
    {
        float now = Time.time;
        foreach (var cache in _cacheList)
        {
            if (now - cache.createTime <= _effectQueueTimeThreshold || cache.queue == null) continue;
            while (cache.queue.Count > _maxEffectQueueCount) DestroyObjectOf(cache.queue.Dequeue());
        }
    }

    /// <summary>Trims every bullet queue not used for longer than the threshold down to the kept count.</summary>
    public void ReleaseAllBulletQueueInCacheByTimeThreshold()
    {
        float now = Time.time;
        foreach (var cache in _bulletCacheList)
        {
            if (now - cache.createTime <= _bulletQueueTimeThreshold || cache.queue == null) continue;
            while (cache.queue.Count > _maxBullectQueueCount) DestroyObjectOf(cache.queue.Dequeue());
        }
    }

    /// <summary>Trims one effect cache by the effect threshold; true when nothing was destroyed.</summary>
    public bool CheckReleaseQueueInCacheByTimeThreshold(XEffectCache cache) =>
        CheckReleaseQueueInCacheByTimeThreshold(cache, _effectQueueTimeThreshold);

    /// <summary>Trims one effect cache; true when nothing was destroyed (not old enough, no queue, or already small).</summary>
    public bool CheckReleaseQueueInCacheByTimeThreshold(XEffectCache cache, float timeThreshold)
    {
        ArgumentNullException.ThrowIfNull(cache);
        if (Time.time - cache.createTime <= timeThreshold || cache.queue == null || cache.queue.Count <= _maxEffectQueueCount) return true;
        while (cache.queue.Count > _maxEffectQueueCount) DestroyObjectOf(cache.queue.Dequeue());
        return false;
    }

    /// <summary>Whether one more effect of the path may be created under its live limit.</summary>
    public bool CanEffectInstantial(string effectPath)
    {
        if (!_currentEffectCountDic.TryGetValue(effectPath, out int current)) return true;
        return !_maxEffectCountDic.TryGetValue(effectPath, out int max) || current < max;
    }

    /// <summary>Counts a live effect of a path that has a limit.</summary>
    public void AddEffectCount(string effectPath)
    {
        if (!_maxEffectCountDic.ContainsKey(effectPath)) return;
        _currentEffectCountDic.TryGetValue(effectPath, out int current);
        _currentEffectCountDic[effectPath] = current + 1;
    }

    public void RemoveEffectCount(string effectPath)
    {
        if (_currentEffectCountDic.TryGetValue(effectPath, out int current) && current > 0) _currentEffectCountDic[effectPath] = current - 1;
    }

    // Queues a finished object: parented under the container without its world pose, inactive.
    // An object already waiting is not queued twice, or it would be handed out twice.
    private void Pool<T>(Queue<T> queue, T pooled)
        where T : Component
    {
        if (!queue.Contains(pooled)) queue.Enqueue(pooled);
        pooled.transform.SetParent(objectContainer, false);
        pooled.gameObject.SetActive(false);
    }
}
