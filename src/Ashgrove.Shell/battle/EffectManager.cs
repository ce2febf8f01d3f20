using System.Collections;
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Shell;

namespace Ashgrove.Shell.Battle;

/// <summary>
/// Owns every pooled effect and bullet the battle scripts put on screen. Per resource path it
/// keeps one cache (the loaded configuration and a queue of finished objects), hands out live
/// objects with ids from one counter, limits live effects per path, takes finished objects back
/// and trims the pools by capacity and age. One per process.
/// </summary>
public sealed partial class EffectManager
{
    private static EffectManager? instance;

    /// <summary>Where a new effect object is placed: below the play area.</summary>
    public Vector3 preparePos = new(0, -1000, 0);

    /// <summary>Parent of every pooled (inactive) effect and bullet; boot sets it to the persistent "Effects" object.</summary>
    public Transform? objectContainer;

    private int _effectGlobalId = 1;
    private const int _maxEffectCacheCount = 32;
    private const int _maxEffectQueueCount = 4;
    private const float _effectQueueTimeThreshold = 40;
    private const int _maxBulletCacheCount = 15;
    private const int _maxBullectQueueCount = 4;
    private const float _bulletQueueTimeThreshold = 40;
    private readonly CacheList<XEffectCache> _cacheList = new(_maxEffectCacheCount, _maxEffectQueueCount, _effectQueueTimeThreshold);
    private readonly Dictionary<int, Effect> _map = new();
    private readonly CacheList<BulletCache> _bulletCacheList = new(_maxBulletCacheCount, _maxBullectQueueCount, _bulletQueueTimeThreshold);
    private readonly Dictionary<int, Bullet> _bulletMap = new();
    private readonly Dictionary<string, int> _maxEffectCountDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _currentEffectCountDic = new(StringComparer.Ordinal);

    static EffectManager()
    {
        // The test host starts every run with a fresh pool.
        EngineLoop.RegisterReset(() => instance = null);
    }

    /// <summary>The single instance.</summary>
    public static EffectManager Instance => instance ??= new EffectManager();

    /// <summary>Nothing to set up: the pools fill on demand.</summary>
    public void InitialCacheStrategy()
    {
    }

    /// <summary>Sets how many effects of <paramref name="effectPath"/> may live at once.</summary>
    public void SetMaxEffectCount(string effectPath, int maxCount) => _maxEffectCountDic[effectPath] = maxCount;

    /// <summary>
    /// Destroys every pooled object and forgets every cache and live id. Limits stay. Live objects
    /// outside the container keep their ids and are destroyed when given back.
    /// </summary>
    public void ClearCache()
    {
        if (objectContainer != null)
        {
            var children = objectContainer.Children;
            for (int i = 0; i < children.Count; i++) EngineObject.Destroy(children[i].gameObject);
        }
        _cacheList.Clear();
        _map.Clear();
        _bulletCacheList.Clear();
        _bulletMap.Clear();
        _currentEffectCountDic.Clear();
    }

    /// <summary>Destroys every pooled object but keeps the caches; live effects stop counting against their limits.</summary>
    public void ClearQueueInCache()
    {
        _cacheList.EmptyQueues();
        _bulletCacheList.EmptyQueues();
        _currentEffectCountDic.Clear();
    }

    /// <summary>Loads the effect configurations of <paramref name="resList"/> with one multi-load; <paramref name="callback"/> gets true when done.</summary>
    public void PreloadEffectPrefabs(string[]? resList, Action<bool>? callback) =>
        Coroutines.Run(PreloadEffects(resList ?? [], callback));

    /// <summary>The same for bullet configurations.</summary>
    public void PreloadBulletPrefabs(string[]? resList, Action<bool>? callback) =>
        Coroutines.Run(PreloadBullets(resList ?? [], callback));

    /// <summary>Acquires an effect and places it free-standing at <paramref name="position"/>.</summary>
    public static void Generate(GameObject? owner, Vector3 position, Quaternion rotation, string effectPath, float time, Action<Effect?>? callback) =>
        Instance.DoGenerate(effectPath, (cache, effect) =>
        {
            if (effect != null) effect.Initialize(owner, position, rotation, cache.config?.prefab, time);
            callback?.Invoke(effect);
        });

    /// <summary>Acquires an effect and attaches it to <paramref name="parent"/> at its template's local pose.</summary>
    public static void Generate(GameObject? parent, string effectPath, float time, Action<Effect?>? callback) =>
        Instance.DoGenerate(effectPath, (cache, effect) =>
        {
            if (effect != null) effect.Initialize(parent, cache.config?.prefab, time);
            callback?.Invoke(effect);
        });

    /// <summary>Gives the live effect with this id back to its pool; an unknown id does nothing.</summary>
    public static void Destroy(int effectId)
    {
        if (Instance._map.TryGetValue(effectId, out var effect) && effect != null) Instance.DestroyEffect(effect, false);
    }

    public static Effect? GetEffect(int id) => Instance._map.TryGetValue(id, out var effect) && effect != null ? effect : null;

    /// <summary>
    /// Acquires a bullet, places it at <paramref name="position"/> and fires it. With a ready cache
    /// the bullet is fired before this returns; with a missing configuration nothing happens.
    /// </summary>
    public static void GenerateBullet(string path, Transform? owner, Vector3 position, Vector3 dest, BulletProperty property,
        Action<int, Transform>? callback, Transform? hitTarget, Action<Bullet>? loadDone)
    {
        Coroutines.Run(Instance.GetBullet(path, bullet =>
        {
            bullet.transform.SetPositionAndRotation(position, Quaternion.Identity);
            bullet.Fire(owner, dest, property, hitTarget, callback);
            loadDone?.Invoke(bullet);
        }));
    }

    /// <summary>Gives the live bullet with this id back to its pool; an unknown id does nothing.</summary>
    public static void DestroyBullet(int id)
    {
        if (Instance._bulletMap.TryGetValue(id, out var bullet) && bullet != null) Instance.DestroyBullet(bullet, false);
    }

    public static Bullet? GetBullet(int id) => Instance._bulletMap.TryGetValue(id, out var bullet) && bullet != null ? bullet : null;

    /// <summary>Gives every live bullet back to its pool.</summary>
    public static void DestroyAllBullet()
    {
        var self = Instance;
        foreach (var bullet in self._bulletMap.Values)
        {
            if (bullet == null) continue;
            self.GiveBackBullet(bullet);
            bullet.gid = 0;
        }
        self._bulletMap.Clear();
    }

    private IEnumerator PreloadEffects(string[] resList, Action<bool>? callback) => Preload(resList, _cacheList, callback);

    private IEnumerator PreloadBullets(string[] resList, Action<bool>? callback) => Preload(resList, _bulletCacheList, callback);

    // One multi-load for every path whose cache is not already loading; the caches are created
    // first so that requests made meanwhile wait for this load instead of starting their own.
    private static IEnumerator Preload<TCache>(string[] resList, CacheList<TCache> caches, Action<bool>? callback)
        where TCache : CacheBase, new()
    {
        var collected = new List<string>();
        foreach (var path in resList)
        {
            if (!caches.TryGet(path, out var cache))
            {
                cache = new TCache();
                caches.Add(path, cache);
            }
            if (cache.loading) continue;
            cache.loading = true;
            collected.Add(path);
        }
        if (collected.Count > 0)
        {
            EngineObject?[]? results = null;
            var paths = collected.ToArray();
            var handle = XRes.LoadMulti(paths, r => results = r);
            if (results == null) yield return handle;
            for (int i = 0; i < paths.Length; i++)
            {
                if (!caches.TryGet(paths[i], out var cache)) continue;
                cache.Install(results?[i]);
                cache.loading = false;
            }
        }
        callback?.Invoke(true);
    }

    private static void DestroyObjectOf(Component? pooled)
    {
        if (pooled != null) EngineObject.Destroy(pooled.gameObject);
    }
}
