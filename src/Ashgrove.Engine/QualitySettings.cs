namespace Ashgrove.Engine;

public static class QualitySettings
{
    /// <summary>0 switches vertical sync off; 1 waits for every blank.</summary>
    public static int vSyncCount
    {
        get => EngineWorld.Current.vSyncCount;
        set => EngineWorld.Current.vSyncCount = value;
    }
}
