namespace Ashgrove.Shell.Engine;

/// <summary>The SDK's game report. Called on the main thread.</summary>
public interface IPublisherGameReport
{
    void Purchase(string contentType, string contentName, string contentId, int contentCount,
        string paymentChannel, string currency, bool isSuccess, int currencyAmount);
}
