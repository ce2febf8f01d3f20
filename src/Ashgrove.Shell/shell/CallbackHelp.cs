namespace Ashgrove.Shell.Shell;

/// <summary>
/// The main-thread callback queue: any thread queues an action; the root component drains the
/// queue once per frame. An action queued while the pass runs runs in the same pass.
/// </summary>
public static class CallbackHelp
{
    private static readonly object Gate = new();
    private static readonly List<Action> mainThreadActions = new();

    public static void CallOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (Gate) mainThreadActions.Add(action);
    }

    public static void DoAction()
    {
        for (int i = 0; ; i++)
        {
            Action action;
            lock (Gate)
            {
                if (i >= mainThreadActions.Count)
                {
                    mainThreadActions.Clear();
                    return;
                }
                action = mainThreadActions[i];
            }
            try
            {
                action();
            }
            catch (Exception e)
            {
                Ashgrove.Engine.EngineLoop.Caught(Ashgrove.Engine.CaughtErrorKind.Posted, e);
            }
        }
    }

    public static int PendingCount
    {
        get { lock (Gate) return mainThreadActions.Count; }
    }

    public static void Reset()
    {
        lock (Gate) mainThreadActions.Clear();
    }
}
