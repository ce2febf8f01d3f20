using Ashgrove.Engine;
using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Audio;

/// <summary>
/// Plays registered sounds by name or number, each on a sound object of its own under
/// <see cref="objectContainer"/>, and keeps the volume levels of the volume classes.
/// </summary>
public sealed partial class AudioManager
{
    /// <summary>Volume level per volume class (NORMAL, MINOR, FREQUENT).</summary>
    public static readonly float[] volumeLevel = [1f, 1f, 1f];

    private static AudioManager instance;


    /// <summary>Parent of all sound objects; boot sets it to the persistent "Sounds" object.</summary>
    public Transform? objectContainer;

    private readonly Dictionary<string, AudioProp> defineMap_ = new(StringComparer.Ordinal);
    private readonly Dictionary<int, AudioProp> idMap_ = new();

    static AudioManager()
    {
        instance = new AudioManager();
        GameSound.Play = PlayDefine;
        EngineLoop.RegisterReset(Reset);
    }

    public static AudioManager Instance => instance;

    /// <summary>Registers a sound under both keys; a key already in use fails the call (the id entry is made first).</summary>
    public static void RegisterConfig(int id, string define, string resPath, bool cache, bool ignorePause)
    {
        var prop = new AudioProp { define = define ?? "", id = id, res = resPath ?? "", cache = cache, ignorePause = ignorePause };
        var self = instance;
        if (!self.idMap_.TryAdd(id, prop)) throw new ArgumentException($"sound id {id} is already registered");
        if (!self.defineMap_.TryAdd(prop.define, prop)) throw new ArgumentException($"sound define '{prop.define}' is already registered");
    }

    public static void Play(string define) => PlayDefine(define);

    /// <summary>The callback is accepted for the scripts' sake and never called.</summary>
    public static void Play(string define, Action<int>? callback) => PlayDefine(define);

    public static void Play(int id)
    {
        if (!instance.idMap_.TryGetValue(id, out var prop))
        {
            Log.Error($"[AudioManager.Play]: Can't find id({id}) audio config!");
            return;
        }
        instance.PlayAudio(prop);
    }

    /// <summary>The callback is accepted for the scripts' sake and never called.</summary>
    public static void Play(int id, Action<int>? callback) => Play(id);

    /// <summary>Stops the sounds of <paramref name="id"/>; each sound object ends itself in its next frame.</summary>
    public static void Stop(int id)
    {
        var container = instance.objectContainer;
        if (container == null) return;
        var children = container.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var go = children[i].gameObject;
            if (!go.activeSelf) continue;
            var audio = go.GetComponent<Audio>();
            if (audio != null && audio.id == id && audio.audioSource != null) audio.audioSource.Stop();
        }
    }

    public static void SetVolumeLevel(int index, float volume)
    {
        if (index >= 0 && index < volumeLevel.Length) volumeLevel[index] = volume;
    }

    /// <summary>The level of a volume class; 1 for END or any other index.</summary>
    public static float GetVolumeLevel(int index) => index >= 0 && index < volumeLevel.Length ? volumeLevel[index] : 1f;

    public static float GetVolumeLevel(AudioConfig.VolumeType type) => GetVolumeLevel((int)type);

    /// <summary>Only sets the global flag: sounds already playing go on.</summary>
    public static void Mute(bool mute) => GameSound.mute = mute;

    private static void PlayDefine(string define)
    {
        if (define == null || !instance.defineMap_.TryGetValue(define, out var prop))
        {
            Log.Error($"[AudioManager.Play]: Can't find define({define}) audio config!");
            return;
        }
        instance.PlayAudio(prop);
    }

    private void PlayAudio(AudioProp prop)
    {
        var kept = prop.audio;
        if (EngineObject.IsAlive(kept))
        {
            var source = kept!.audioSource;
            if (source == null || !source.isPlaying)
            {
                // Its enable step starts the sound again.
                kept.gameObject.SetActive(true);
                return;
            }
            // Busy: let it finish and remove itself; a new object becomes the kept one.
            kept.autoDestroy = true;
        }
        XRes.Load(prop.res, typeof(AudioConfig), asset => OnConfigLoaded(prop, asset));
    }

    private void OnConfigLoaded(AudioProp prop, EngineObject? asset)
    {
        if (asset is not AudioConfig config)
        {
            Log.Error($"[AudioManager.PlayAudio]: {prop.res} Can't Load!");
            return;
        }
        var go = new GameObject(config.name);
        go.transform.SetParent(objectContainer, false);
        go.SetActive(true);
        Audio? audio;
        try
        {
            audio = go.AddComponent<Audio>();
        }
        catch (InvalidOperationException)
        {
            audio = null;
        }
        if (!EngineObject.IsAlive(audio))
        {
            Log.Error($"[AudioManager.PlayAudio]: {prop.res} Missing XAuido Component!");
            return;
        }
        audio!.config = config;
        audio.ignorePause = prop.ignorePause;
        audio.id = prop.id;
        if (prop.cache)
        {
            audio.autoDestroy = false;
            prop.audio = audio;
        }
        else
        {
            audio.autoDestroy = true;
        }
    }

    private static void Reset()
    {
        instance = new AudioManager();
        for (int i = 0; i < volumeLevel.Length; i++) volumeLevel[i] = 1f;
        GameSound.mute = false;
        GameSound.Play = PlayDefine;
    }
}
