namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's device-information service. Its answers may arrive off the main thread.</summary>
public interface IPublisherDeviceInfo
{
    /// <summary>The device's privacy information, key to value (texts and 64-bit integers).</summary>
    void QueryPrivacyInfo(Action<IReadOnlyDictionary<string, object?>> onSuccess, Action<int, string> onFailure);

    /// <summary>Stops the collection of device information; success carries a message.</summary>
    void CloseCollection(Action<string> onSuccess, Action<int, string> onFailure);
}
