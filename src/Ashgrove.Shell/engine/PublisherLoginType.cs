namespace Ashgrove.Shell.Engine;

/// <summary>How a publisher user signed in.</summary>
public enum PublisherLoginType
{
    Guest = 1,
    ThirdApp = 3,
    Phone = 4,
    Apple = 5,
}
