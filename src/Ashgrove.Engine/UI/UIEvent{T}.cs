namespace Ashgrove.Engine.UI;

/// <summary>An event that hands its listeners one value; listeners are called in order.</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    public void AddListener(Action<T> call) => AddDelegate(call);

    public void RemoveListener(Action<T> call) => RemoveDelegate(call);

    public void Invoke(T value)
    {
        foreach (var call in Listeners())
        {
            try
            {
                ((Action<T>)call)(value);
            }
            catch (Exception e)
            {
                EngineLoop.Caught(CaughtErrorKind.Posted, e);
            }
        }
    }
}
