namespace Ashgrove.Shell.Engine;

/// <summary>
/// A scheduled local notification: its text, the channel, the first local time it fires and,
/// for a repeating one, the interval between fires.
/// </summary>
public sealed record LocalNotification(string Title, string Text, string ChannelId, DateTime FireTime, TimeSpan? RepeatInterval = null);
