namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's dispatcher onto the engine's main thread.</summary>
public interface IPublisherMainThread
{
    /// <summary>Runs the action on the main thread, later; may be called from any thread.</summary>
    void Post(Action action);
}
