namespace Ashgrove.Shell.Engine;

/// <summary>The platform's local notifications. Called on the main thread.</summary>
public interface ILocalNotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules the notification and returns its identifier.</summary>
    int Schedule(LocalNotification notification);

    /// <summary>Cancels a scheduled notification; an unknown identifier does nothing.</summary>
    void Cancel(int id);
}
