/*
 * Keeps parameterless callbacks through the base class and runs them from its snapshot, handing an
 * exception from one listener to EngineLoop.Caught so that the remaining listeners still run.
 */
namespace Ashgrove.Engine.UI;

/// <summary>An event without a value: listeners are called in order.</summary>
[Serializable]
public class UIEvent : UIEventBase
{
    public void AddListener(Action call) => AddDelegate(call);

    public void RemoveListener(Action call) => RemoveDelegate(call);

    public void Invoke()
    {
        foreach (var call in Listeners())
        {
            try
            {
                ((Action)call)();
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
            }
        }
    }
}
