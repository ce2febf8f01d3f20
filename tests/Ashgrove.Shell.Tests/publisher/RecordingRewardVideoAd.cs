/*
 * Stands in for one reward video: each call is written to the owner's list, which keeps it in
 * order with the other SDK calls, and the handlers wait until a test fires them.
 */
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Tests.Publisher;

/// <summary>One reward video of the recording SDK: keeps its request and handlers, records show and dispose.</summary>
internal sealed class RecordingRewardVideoAd(RecordingPublisherSdk owner) : IPublisherRewardVideoAd
{
    public PublisherRewardRequest? Request { get; private set; }

    public PublisherRewardLoadHandlers? LoadHandlers { get; private set; }

    public PublisherRewardInteractionHandlers? Interaction { get; private set; }

    public int Shows { get; private set; }

    public bool Disposed { get; private set; }

    public void Load(PublisherRewardRequest request, PublisherRewardLoadHandlers handlers)
    {
        owner.Record("Ad.Load");
        // The request and its handlers stay null until the first load, and a second load on the
        // same object replaces both.
        Request = request;
        LoadHandlers = handlers;
    }

    public void SetInteractionHandlers(PublisherRewardInteractionHandlers handlers)
    {
        owner.Record("Ad.SetInteractionHandlers");
        Interaction = handlers;
    }

    public void Show()
    {
        owner.Record("Ad.Show");
        Shows++;
    }

    public void Dispose()
    {
        owner.Record("Ad.Dispose");
        Disposed = true;
    }
}
