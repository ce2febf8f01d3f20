namespace Ashgrove.Engine;

/// <summary>
/// The base of components written as game code: a behaviour that can draw immediate-mode GUI
/// (<see cref="OnGUI"/>, called by the frame's GUI phase once per GUI event) and call its own
/// methods by name later or repeatedly (<see cref="Invoke(string, float)"/>).
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    private readonly List<(string Method, Coroutine Routine)> invokes = new();

    /// <summary>Kept for game code that switches automatic layout off; this GUI's layout needs no pass of its own.</summary>
    public bool useGUILayout { get; set; } = true;

    /// <summary>Draws and handles immediate-mode GUI; <see cref="Event.current"/> is the event being handled.</summary>
    protected internal virtual void OnGUI()
    {
    }

    /// <summary>Calls this component's method <paramref name="methodName"/> once, <paramref name="time"/> seconds of game time from now.</summary>
    public void Invoke(string methodName, float time) => StartInvoke(methodName, time, -1f);

    /// <summary>Calls the method after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/> seconds until cancelled.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate)
    {
        if (repeatRate <= 0.00001f && repeatRate != 0f)
        {
            Log.Error("Invoke repeat rate has to be larger than 0.00001F");
            return;
        }
        StartInvoke(methodName, time, repeatRate);
    }

    public void CancelInvoke()
    {
        foreach (var (_, routine) in invokes.ToArray()) StopCoroutine(routine);
        invokes.Clear();
    }

    public void CancelInvoke(string methodName)
    {
        for (int i = invokes.Count - 1; i >= 0; i--)
        {
            if (invokes[i].Method != methodName) continue;
            StopCoroutine(invokes[i].Routine);
            invokes.RemoveAt(i);
        }
    }

    public bool IsInvoking() => Prune() > 0;

    public bool IsInvoking(string methodName)
    {
        Prune();
        return invokes.Exists(i => i.Method == methodName);
    }

    /// <summary>Writes to the engine log, as <see cref="Log.Info"/> does.</summary>
    public static void print(object? message) => Log.Info(message?.ToString() ?? "Null");

    private void StartInvoke(string methodName, float time, float repeatRate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (IsDestroyed || !gameObjectField.activeInHierarchy)
        {
            Log.Error($"Coroutine couldn't be started because the game object '{name}' is inactive!");
            return;
        }
        var routine = StartCoroutine(InvokeLater(methodName, time, repeatRate));
        if (!routine.IsFinished) invokes.Add((methodName, routine));
    }

    private System.Collections.IEnumerator InvokeLater(string methodName, float time, float repeatRate)
    {
        if (time > 0f) yield return new WaitForSeconds(time);
        else yield return null;
        while (true)
        {
            if (!GameObject.MessageDispatch.Invoke(this, methodName, null))
                Log.Error($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            if (repeatRate < 0f) yield break;
            if (repeatRate > 0f) yield return new WaitForSeconds(repeatRate);
            else yield return null;
        }
    }

    // Finished one-shot invokes leave the list; answers how many are still waiting.
    private int Prune()
    {
        invokes.RemoveAll(i => i.Routine.IsFinished);
        return invokes.Count;
    }
}
