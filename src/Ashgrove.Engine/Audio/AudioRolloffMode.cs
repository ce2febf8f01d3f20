/*
 * Lists distance rolloff choices; AudioSource stores one, Logarithmic by default.
 */
namespace Ashgrove.Engine.Audio;

public enum AudioRolloffMode
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}
