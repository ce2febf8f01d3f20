namespace Ashgrove.Engine.Documents;

/// <summary>
/// A component or configuration asset that must finish its set-up once every field of its
/// document is set: runs before Awake (scenes) and before the template is handed out.
/// </summary>
public interface ISerializationCallbackReceiver
{
    void OnAfterDeserialize();
}
