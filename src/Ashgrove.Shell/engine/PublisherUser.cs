namespace Ashgrove.Shell.Engine;

/// <summary>A user record of the publisher's account service.</summary>
public sealed record PublisherUser(string UserId, PublisherLoginType LoginType);
