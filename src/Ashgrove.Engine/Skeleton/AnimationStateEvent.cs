namespace Ashgrove.Engine.Skeleton;

/// <summary>What happened to a track entry.</summary>
public enum AnimationStateEvent
{
    Start,
    Interrupt,
    End,
    Complete,
}
