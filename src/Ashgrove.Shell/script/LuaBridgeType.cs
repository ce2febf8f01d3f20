namespace Ashgrove.Shell.Script;

/// <summary>Which bridge component <see cref="LuaBridgeBase.Bind"/> attaches.</summary>
public enum LuaBridgeType
{
    Base = 0,
    Application = 1,
    Dragable = 2,
}
