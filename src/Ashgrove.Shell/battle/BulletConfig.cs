using System.Runtime.CompilerServices;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Battle;

/// <summary>The look and sound of one kind of bullet: its fire, flight and hit effects and their sounds.</summary>
public sealed class BulletConfig : ScriptableObject
{
    /// <summary>Played once when the bullet is fired.</summary>
    public GameObject? fireEffectPrefab;

    /// <summary>Carries the bullet's look in flight and, for beams, a line renderer.</summary>
    public GameObject? flyEffectPrefab;

    /// <summary>Played once on arrival.</summary>
    public GameObject? hitEffectPrefab;

    public AudioConfig? fireAudio;
    public AudioConfig? flyAudio;
    public AudioConfig? hitAudio;

#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<BulletConfig>(nameof(BulletConfig));
}
