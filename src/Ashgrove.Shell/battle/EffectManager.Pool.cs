using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Battle;

public sealed partial class EffectManager
{
    /// <summary>
    /// Acquires an effect of the path: at once from a ready cache, otherwise after its
    /// configuration has loaded. <paramref name="callback"/> gets the cache and the effect (or null).
    /// </summary>
    public void DoGenerate(string effectPath, Action<XEffectCache, Effect?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (TryGetEffectCache(effectPath, out var cache) && !cache.loading)
        {
            callback(cache, GenerateEffect(effectPath, cache));
            return;
        }
        Coroutines.Run(GetEffect(effectPath, callback));
    }

    /// <summary>The acquisition routine: loads the configuration once per cache, waits while it loads, then produces.</summary>
    public IEnumerator GetEffect(string effectPath, Action<XEffectCache, Effect?> callback)
    {
        var cache = _cacheList.GetOrLoad(effectPath);
        while (cache.loading) yield return null;
        var effect = cache.config != null ? GenerateEffect(effectPath, cache) : null;
        callback(cache, effect);
    }

    /// <summary>Produces an effect from a ready cache: the head of its queue, or a new one from the template.</summary>
    public Effect? GenerateEffect(string effectPath, XEffectCache cache)
    {
        if (cache.queue == null || cache.queue.Count == 0)
        {
            var config = cache.config;
            if (config == null)
            {
                Log.Error($"The cache path : {effectPath}  prefab is missing!!!!!!");
                // The next request for the path loads it again.
                _cacheList.Remove(cache);
                return null;
            }
            if (!CanEffectInstantial(effectPath)) return null;
            if (config.prefab == null)
            {
                Log.Error($"EffectConfig {effectPath} effect prefab missing!");
                return null;
            }
            var go = EngineObject.Instantiate(config.prefab, preparePos, System.Numerics.Quaternion.Identity);
            go.name = config.name;
            Effect effect;
            try
            {
                effect = go.AddComponent<Effect>();
            }
            catch (InvalidOperationException)
            {
                Log.Error($"effect prefab must have XEffect Component. {effectPath}");
                return null;
            }
            EngineObject.DontDestroyOnLoad(go);
            effect.audioConfig = config.audio;
            effect.resPath = effectPath;
            effect.unscaleTime = config.unscaleTime;
            effect.configSortingOrder = config.sortingOrder;
            AddEffectMap(effect);
            return effect;
        }
        var pooled = cache.queue.Dequeue();
        if (pooled == null || pooled.gameObject == null)
        {
            Log.Error($"THERE SOME BIG PROBLEM IN CACHE : {effectPath}  has been destroyed but IN QUEUE!!!!");
            return null;
        }
        pooled.gameObject.SetActive(true);
        AddEffectMap(pooled);
        return pooled;
    }

    /// <summary>The bullet acquisition routine: loads the configuration once per cache, waits while it loads, then produces.</summary>
    public IEnumerator GetBullet(string bulletPath, Action<Bullet> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var cache = _bulletCacheList.GetOrLoad(bulletPath);
        while (cache.loading) yield return null;
        // A path whose configuration is missing stays dead until its cache goes.
        if (cache.config == null) yield break;
        var bullet = GenerateBullet(bulletPath, cache);
        if (bullet != null) callback(bullet);
    }

    /// <summary>Produces a bullet from a ready cache: the head of its queue, or a new one built from the configuration.</summary>
    public Bullet? GenerateBullet(string bulletPath, BulletCache cache)
    {
        Bullet? bullet;
        if (cache.queue == null || cache.queue.Count == 0)
        {
            var config = cache.config!;
            var go = new GameObject(config.name);
            try
            {
                bullet = go.AddComponent<Bullet>();
            }
            catch (InvalidOperationException)
            {
                Log.Error($"effect prefab must have Bullet Component. {bulletPath}");
                return null;
            }
            bullet.InitConfig(config);
            EngineObject.DontDestroyOnLoad(go);
            bullet.resPath = bulletPath;
        }
        else
        {
            bullet = cache.queue.Dequeue();
            // Destroyed under the container while it waited: nothing to fire; the rest of the queue stays.
            if (bullet == null)
            {
                Log.Warning($"A pooled bullet of {bulletPath} was destroyed while in its queue");
                return null;
            }
            bullet.gameObject.SetActive(true);
        }
        AddBulletMap(bullet);
        return bullet;
    }

    /// <summary>Gives an effect its id and counts it against its path's limit.</summary>
    public void AddEffectMap(Effect? effect)
    {
        if (effect == null) return;
        int id = _effectGlobalId++;
        effect.gid = id;
        _map[id] = effect;
        AddEffectCount(effect.resPath);
    }

    public void AddBulletMap(Bullet? bullet)
    {
        if (bullet == null) return;
        int id = _effectGlobalId++;
        bullet.gid = id;
        _bulletMap[id] = bullet;
    }

    /// <summary>
    /// Takes an effect back (<paramref name="destroyed"/> false): queued in its cache, or destroyed
    /// when its cache is gone. With <paramref name="destroyed"/> true the engine is destroying it and
    /// it only leaves the map and the count.
    /// </summary>
    public void DestroyEffect(Effect? effect, bool destroyed)
    {
        if (effect == null) return;
        if (!destroyed)
        {
            if (TryGetEffectCache(effect.resPath, out var cache)) Pool(cache.queue ??= new Queue<Effect>(), effect);
            else EngineObject.Destroy(effect.gameObject);
        }
        if (effect.gid < 1) return;
        _map.Remove(effect.gid);
        effect.gid = 0;
        RemoveEffectCount(effect.resPath);
    }

    /// <summary>As <see cref="DestroyEffect"/>, for bullets.</summary>
    public void DestroyBullet(Bullet? bullet, bool destroyed)
    {
        if (bullet == null) return;
        if (!destroyed) GiveBackBullet(bullet);
        if (bullet.gid < 1) return;
        _bulletMap.Remove(bullet.gid);
        bullet.gid = 0;
    }

    // The one rule of both bullet give-backs: queued in its cache, or destroyed when the cache is
    // gone or has no queue yet (its first load is running, and the queue that load installs
    // would strand a bullet queued before).
    private void GiveBackBullet(Bullet bullet)
    {
        if (TryGetBulletCache(bullet.resPath, out var cache) && cache.queue != null) Pool(cache.queue, bullet);
        else EngineObject.Destroy(bullet.gameObject);
    }
}
