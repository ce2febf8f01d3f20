/*
 * Turns a purchase into a JSON object and hands it to the shared event log, which stamps, queues
 * and writes it.
 */
using System.Text.Json.Nodes;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Publisher;

/// <summary>Purchases of the game report, written to the event log as "purchase" lines.</summary>
public sealed class DesktopGameReport(DesktopEventLog log) : IPublisherGameReport
{
    /// <summary>
    /// Unsuccessful purchases are logged too, with is_success false. The content name also becomes
    /// the line's name. Write flushes at once, and a line that cannot be written stays queued.
    /// </summary>
    public void Purchase(string contentType, string contentName, string contentId, int contentCount, string paymentChannel, string currency, bool isSuccess, int currencyAmount) =>
        log.Write("purchase", contentName, new JsonObject
        {
            ["content_type"] = contentType,
            ["content_name"] = contentName,
            ["content_id"] = contentId,
            ["content_count"] = contentCount,
            ["payment_channel"] = paymentChannel,
            ["currency"] = currency,
            ["is_success"] = isSuccess,
            ["currency_amount"] = currencyAmount,
        });
}
