namespace Ashgrove.Engine;

/// <summary>Something attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    internal GameObject gameObjectField = null!;
    internal bool awoken;

    public GameObject gameObject => gameObjectField;

    public Transform transform => gameObjectField.transformField;

    public override string name
    {
        get => gameObjectField?.name ?? base.name;
        set
        {
            if (gameObjectField != null) gameObjectField.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObjectField.tag;
        set => gameObjectField.tag = value;
    }

    public T? GetComponent<T>() where T : class => gameObjectField.GetComponent<T>();

    public Component? GetComponent(Type type) => gameObjectField.GetComponent(type);

    public T[] GetComponents<T>() where T : class => gameObjectField.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObjectField.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObjectField.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObjectField.GetComponentInParent<T>();

    public bool TryGetComponent<T>(out T? component) where T : class => gameObjectField.TryGetComponent(out component);

    public bool CompareTag(string t) => gameObjectField.tag == t;

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObjectField.SendMessage(methodName, value, options);

    /// <summary>Called once, when the object is first active with this component on it.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called once, when the component is destroyed after having been awoken.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when a template is cloned, after fields were copied and before Awake.</summary>
    protected internal virtual void OnCloned(Component original)
    {
    }
}
