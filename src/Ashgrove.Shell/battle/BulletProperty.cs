namespace Ashgrove.Shell.Battle;

/// <summary>
/// The flight of one shot, built by the scripts. An arcing shot writes the speed it computed back
/// into <see cref="speed"/>, so a property shared between shots carries the last one.
/// </summary>
public sealed class BulletProperty
{
    /// <summary>Units per second.</summary>
    public float speed;

    /// <summary>Above 0 the shot arcs; below 0 it speeds up as it flies.</summary>
    public float gravity;

    /// <summary>The distance to the destination at which the shot arrives.</summary>
    public float hitRange;

    /// <summary>Seconds an arc or a beam takes.</summary>
    public float flyTime;
}
