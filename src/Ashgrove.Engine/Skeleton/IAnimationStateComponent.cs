namespace Ashgrove.Engine.Skeleton;

/// <summary>A component that plays a skeleton through an <see cref="AnimationState"/> (in the scene or in the UI).</summary>
public interface IAnimationStateComponent
{
    /// <summary>Null until the component has skeleton data.</summary>
    AnimationState? AnimationState { get; }
}
