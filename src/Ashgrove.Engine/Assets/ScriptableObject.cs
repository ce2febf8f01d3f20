using Ashgrove.Engine.Tables;

namespace Ashgrove.Engine.Assets;

/// <summary>
/// Base of typed configuration assets: a class whose public and [SerializeField] fields are read
/// from a ".asset" document. Derived classes are registered with the type registry so that
/// documents can name them.
/// </summary>
public abstract class ScriptableObject : EngineObject
{
    public static T CreateInstance<T>() where T : ScriptableObject => (T)CreateInstance(typeof(T));

    public static ScriptableObject CreateInstance(Type type)
    {
        if (!typeof(ScriptableObject).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete configuration asset type", nameof(type));
        var so = (ScriptableObject)EngineTypes.Create(type);
        so.name = type.Name;
        so.OnEnable();
        return so;
    }

    /// <summary>Called when the asset is created, and after its fields were read when it is loaded.</summary>
    protected internal virtual void OnEnable()
    {
    }
}
