namespace Ashgrove.Shell.Engine;

/// <summary>What the publisher SDK reports once it has started.</summary>
public sealed record PublisherSdkInitInfo(string DeviceId, string InstallId, string SsID, string UserUniqueId);
