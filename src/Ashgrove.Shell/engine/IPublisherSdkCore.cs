namespace Ashgrove.Shell.Engine;

/// <summary>Start-up of the publisher SDK. Both handlers run on the main thread; exactly one of them runs.</summary>
public interface IPublisherSdkCore
{
    void Init(Action<PublisherSdkInitInfo> onSuccess, Action<int, string> onFailure);
}
