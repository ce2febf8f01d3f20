using System.Runtime.CompilerServices;
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Engine.Documents;
using Ashgrove.Shell.Audio;

namespace Ashgrove.Shell.Battle;

/// <summary>One pooled effect as made in the editor: its template, its sound, its clock and its sorting offset.</summary>
public sealed class EffectConfig : ScriptableObject
{
    /// <summary>The object that is instantiated for the effect.</summary>
    public GameObject? prefab;

    /// <summary>Sound played when the effect starts.</summary>
    public AudioConfig? audio;

    /// <summary>The particle systems run on unscaled time.</summary>
    public bool unscaleTime;

    /// <summary>Added to the sorting order that the scripts set.</summary>
    public int sortingOrder;

    // Configuration documents name the class before any code touches it.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterType() => TypeRegistry.Register<EffectConfig>(nameof(EffectConfig));
}
