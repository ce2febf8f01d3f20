namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's agreement pages, shown by the SDK itself. Called on the main thread.</summary>
public interface IPublisherAgreements
{
    void OpenUserAgreement();

    void OpenPrivacyPolicy();

    void OpenIdentityAgreement();
}
