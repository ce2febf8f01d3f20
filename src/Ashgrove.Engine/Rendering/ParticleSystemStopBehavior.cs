/*
 * Selects whether stopping emission also clears the particles.
 */
namespace Ashgrove.Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    /// <summary>
    /// Zero, so an unset field means this.
    /// </summary>
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}
