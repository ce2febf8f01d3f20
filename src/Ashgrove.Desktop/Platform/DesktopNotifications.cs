using Ashgrove.Engine;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Desktop.Platform;

/// <summary>
/// Local notifications while the program runs: due ones are logged and shown as a toast in the
/// window; repeating ones are then moved on by their interval. A fire time already passed when
/// scheduled is due at once, as on a phone.
/// </summary>
public sealed class DesktopNotifications : ILocalNotificationService
{
    private readonly TimeProvider clock;
    private readonly Dictionary<string, NotificationChannel> channels = new();
    private readonly SortedDictionary<int, LocalNotification> scheduled = new();
    private int nextId;
    private Ticker? ticker;

    public DesktopNotifications(TimeProvider? clock = null)
    {
        this.clock = clock ?? TimeProvider.System;
    }

    public IReadOnlyDictionary<int, LocalNotification> Scheduled => scheduled;

    public void RegisterChannel(NotificationChannel channel)
    {
        channels[channel.Id] = channel;
        Log.Info($"Notification channel registered: {channel.Id} ({channel.Name})");
    }

    public int Schedule(LocalNotification notification)
    {
        if (notification.RepeatInterval is TimeSpan every && every <= TimeSpan.Zero)
            throw new ArgumentException("a repeating notification needs a positive interval");
        int id = ++nextId;
        scheduled[id] = notification;
        Log.Info($"Notification {id} scheduled for {notification.FireTime:yyyy-MM-dd HH:mm:ss}");
        EnsureTicker();
        return id;
    }

    public void Cancel(int id)
    {
        if (scheduled.Remove(id)) Log.Info($"Notification {id} cancelled");
    }

    /// <summary>Shows every notification that is due now; the ticker calls it once per frame.</summary>
    public void DeliverDue()
    {
        if (scheduled.Count == 0) return;
        var now = clock.GetLocalNow().DateTime;
        foreach (var (id, n) in scheduled.ToArray())
        {
            if (n.FireTime > now) continue;
            Deliver(id, n);
            if (n.RepeatInterval is TimeSpan every)
            {
                var next = n.FireTime;
                while (next <= now) next += every;
                scheduled[id] = n with { FireTime = next };
            }
            else
            {
                scheduled.Remove(id);
            }
        }
    }

    private void Deliver(int id, LocalNotification n)
    {
        var channel = channels.TryGetValue(n.ChannelId, out var c) ? c.Name : n.ChannelId;
        var words = string.IsNullOrEmpty(n.Title) ? n.Text : n.Title + " " + n.Text;
        Log.Info($"Notification {id} [{channel}] {words}");
        DesktopToast.Show(n.Title, n.Text);
    }

    private void EnsureTicker()
    {
        if (EngineObject.IsAlive(ticker)) return;
        var go = new GameObject("DesktopNotifications") { hideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(go);
        ticker = go.AddComponent<Ticker>();
        ticker.owner = this;
    }

    /// <summary>Checks for due notifications on every frame.</summary>
    public sealed class Ticker : Behaviour
    {
        internal DesktopNotifications? owner;

        protected override void Update() => owner?.DeliverDue();
    }
}
