using Ashgrove.Engine;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>Finds the cache of a path and marks it used now.</summary>
    public bool TryGetEffectCache(string path, out XEffectCache cache) => _cacheList.TryGet(path, out cache);

    /// <summary>Finds the cache of a path and marks it used now.</summary>
    public bool TryGetBulletCache(string path, out BulletCache cache) => _bulletCacheList.TryGet(path, out cache);

    /// <summary>Adds a cache; at capacity it takes the place of the least recently used one, which is released. Then trims old queues.</summary>
    public void AddEffectCache(string path, XEffectCache cache) => _cacheList.Add(path, cache);

    /// <summary>As <see cref="AddEffectCache"/>, for bullets.</summary>
    public void AddBulletCache(string path, BulletCache cache) => _bulletCacheList.Add(path, cache);

    /// <summary>Trims every effect queue not used for longer than the threshold down to the kept count.</summary>
    public void ReleaseAllEffectQueueInCacheByTimeThreshold() => _cacheList.TrimIdle();

    /// <summary>Trims every bullet queue not used for longer than the threshold down to the kept count.</summary>
    public void ReleaseAllBulletQueueInCacheByTimeThreshold() => _bulletCacheList.TrimIdle();

    /// <summary>Trims one effect cache by the effect threshold; true when nothing was destroyed.</summary>
    public bool CheckReleaseQueueInCacheByTimeThreshold(XEffectCache cache) =>
        CheckReleaseQueueInCacheByTimeThreshold(cache, _effectQueueTimeThreshold);

    /// <summary>Trims one effect cache; true when nothing was destroyed (not old enough, no queue, or already small).</summary>
    public bool CheckReleaseQueueInCacheByTimeThreshold(XEffectCache cache, float timeThreshold) =>
        _cacheList.TrimIfIdle(cache, timeThreshold);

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
