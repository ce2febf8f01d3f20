namespace Ashgrove.Shell.Engine;

/// <summary>
/// The SDK's real-name module: its verification flow, the device check, and the global handler
/// slots it calls (possibly off the main thread). The play-time slot is called on the main thread.
/// </summary>
public interface IPublisherRealName
{
    /// <summary>Called with each play-time notice; null when nobody listens.</summary>
    Action<PublisherPlayTimeResult>? PlayTimeHandler { get; set; }

    /// <summary>Called when the verification flow succeeds, with whether the player is an adult.</summary>
    Action<bool>? GlobalSuccessHandler { get; set; }

    /// <summary>Called when the verification flow fails, with the error number and message.</summary>
    Action<int, string>? GlobalFailHandler { get; set; }

    /// <summary>Starts the SDK's own verification flow; the outcome reaches the global handlers.</summary>
    void StartVerification();

    /// <summary>Asks whether this device is verified: (isAdult, isRealNameVerified), or (error number, message).</summary>
    void GetDeviceRealNameVerifiedInfo(Action<bool, bool> onSuccess, Action<int, string> onFailure);
}
