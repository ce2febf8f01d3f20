using System.Runtime.CompilerServices;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Audio;
using Ashgrove.Engine.Documents;

namespace Ashgrove.Shell.Audio;

/// <summary>A sound made in the editor: the clip, whether it loops and which volume class it plays in.</summary>
public sealed class AudioConfig : ScriptableObject
{
    /// <summary>Volume classes; the first three index the volume levels, END is their count.</summary>
    public enum VolumeType
    {
        NORMAL = 0,
        MINOR = 1,
        FREQUENT = 2,
        END = 3,
    }

    public AudioClip? clip;
    public bool loop;
    public VolumeType volume;

    // Configuration documents name the class before any code touches it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<AudioConfig>(nameof(AudioConfig));
}
