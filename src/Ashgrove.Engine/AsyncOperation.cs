namespace Ashgrove.Engine;

/// <summary>
/// Work that finishes in a later frame (loading a package, an asset or a scene, a web request).
/// A routine that yields it resumes in the first routine phase after it is done.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? completed;

    public bool isDone { get; private set; }

    public float progress { get; protected set; }

    public int priority { get; set; }

    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread when the operation is done (at once if it already is).</summary>
    public event Action<AsyncOperation> completedEvent
    {
        add
        {
            if (isDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and raises its completion event. Main thread only.</summary>
    public void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var c = completed;
        completed = null;
        if (c == null) return;
        try
        {
            c(this);
        }
        catch (Exception e)
        {
            EngineLoop.Caught(CaughtErrorKind.Posted, e);
        }
    }

    public void SetProgress(float value) => progress = value;
}
