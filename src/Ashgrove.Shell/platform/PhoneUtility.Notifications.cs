using System.Collections;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Platform;

public static partial class PhoneUtility
{
    public const string NotificationChannelId = "minigame_tower_normal_channel";

    /// <summary>Where "now" comes from for repeating notifications; tests set a fixed clock.</summary>
    internal static TimeProvider clock = TimeProvider.System;

    public static void RegisterNotificationChannel() =>
        Notifications()?.RegisterChannel(new NotificationChannel(NotificationChannelId, "Default Channel", NotificationImportance.High, "Generic notifications"));

    /// <summary>One notification at that local date and time (second 0); the service's id, or 0 without a service.</summary>
    public static int SendNotification(int year, int month, int day, int hour, int minute, string content)
    {
        var at = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Local);
        return Notifications()?.Schedule(new LocalNotification("", content ?? "", NotificationChannelId, at)) ?? 0;
    }

    /// <summary>
    /// Daily at hour:minute, or with a negative hour hourly at the given minute; the first time is
    /// on today's date even when it has already passed.
    /// </summary>
    public static int SendRepeatNotification(int hour, int minute, string content)
    {
        if (hour > 23 || minute is < 0 or > 59)
            throw new ArgumentOutOfRangeException(nameof(minute), $"SendRepeatNotification: {hour}:{minute} is not a time of day");
        var now = clock.GetLocalNow().DateTime;
        var today = now.Date;
        var (first, every) = hour >= 0
            ? (today.AddHours(hour).AddMinutes(minute), TimeSpan.FromDays(1))
            : (today.AddHours(now.Hour).AddMinutes(minute), TimeSpan.FromHours(1));
        first = DateTime.SpecifyKind(first, DateTimeKind.Local);
        return Notifications()?.Schedule(new LocalNotification("", content ?? "", NotificationChannelId, first, every)) ?? 0;
    }

    public static void CancelNotification(int identifier) => Notifications()?.Cancel(identifier);

    public static void ScheduleRepeatNotification(int identifier, int hour, int minute, string content)
    {
    }

    public static void ScheduleNotification(int identifier, int year, int month, int day, int hour, int minute, string content)
    {
    }

    public static void RemoveScheduledNotification(int identifier)
    {
    }

    public static void RemoveDeliveredNotification(int identifier)
    {
    }

    /// <summary>Waits one frame and ends; the callback is never called on this platform family.</summary>
    public static IEnumerator CheckNotificationAuthorization(Action<bool>? callback)
    {
        yield return null;
    }

    private static ILocalNotificationService? Notifications()
    {
        var service = PlatformServices.Notifications;
        if (service == null) Log.Warning("PhoneUtility: no local notification service");
        return service;
    }
}
