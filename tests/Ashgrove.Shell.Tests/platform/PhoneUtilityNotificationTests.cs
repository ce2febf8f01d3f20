/*
 * Checks the scheduling of local notifications by PhoneUtility: repeating and one-off times,
 * channel registration, cancelling and rejected dates. The constructor swaps in a recording
 * notification service and a fixed clock, both reached through static members, so "today" and
 * "this hour" are known. The tests then read what was scheduled from the recorder by id.
 */
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;

namespace Ashgrove.Shell.Tests.Platform;

public class PhoneUtilityNotificationTests : IDisposable
{
    private readonly PlatformWorld world = new();
    private readonly RecordingNotifications notifications = new();

    public PhoneUtilityNotificationTests()
    {
        PlatformServices.Notifications = notifications;
        // At 14:47:12 the current hour is 14 and 09:00 has already passed, which the expected
        // times below rely on.
        PhoneUtility.clock = new FixedClock(new DateTime(2024, 5, 17, 14, 47, 12));
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Both negative hours select the hourly form, which takes the hour from the clock: -1 with
    /// minute 30 gives 14:30. From 0 upwards the hour is a time of day and repeats every 24 hours.
    /// </summary>
    [Theory]
    [InlineData(-1, 30, 14, 30, 1)] // this hour at :30, then hourly
    [InlineData(-5, 0, 14, 0, 1)]
    [InlineData(9, 0, 9, 0, 24)] // 09:00 today although it has passed, then daily
    [InlineData(23, 59, 23, 59, 24)]
    public void RepeatingNotificationsStartTodayAndRepeatHourlyOrDaily(int hour, int minute, int firstHour, int firstMinute, int everyHours)
    {
        int id = PhoneUtility.SendRepeatNotification(hour, minute, "Towers are ready");

        var n = Assert.Single(notifications.Scheduled).Value;
        Assert.Equal(id, notifications.Scheduled.Keys.Single());
        Assert.Equal(new DateTime(2024, 5, 17, firstHour, firstMinute, 0), n.FireTime);
        Assert.Equal(TimeSpan.FromHours(everyHours), n.RepeatInterval);
        Assert.Equal(("", "Towers are ready", "minigame_tower_normal_channel"), (n.Title, n.Text, n.ChannelId));
    }

    [Fact]
    public void AOneOffNotificationFiresAtSecondZeroAndCanBeCancelled()
    {
        PhoneUtility.RegisterNotificationChannel();
        Assert.Equal(new NotificationChannel("minigame_tower_normal_channel", "Default Channel", NotificationImportance.High, "Generic notifications"),
            Assert.Single(notifications.Channels));

        int first = PhoneUtility.SendNotification(2024, 12, 24, 18, 5, "Gift!");
        int second = PhoneUtility.SendNotification(2025, 1, 1, 0, 0, "New year");
        // Cancelling works by id, so two notifications must not share one.
        Assert.NotEqual(first, second);
        var n = notifications.Scheduled[first];
        Assert.Equal(new DateTime(2024, 12, 24, 18, 5, 0, DateTimeKind.Local), n.FireTime);
        Assert.Null(n.RepeatInterval);
        Assert.Equal("", n.Title);

        PhoneUtility.CancelNotification(first);
        Assert.Equal(new[] { second }, notifications.Scheduled.Keys);
    }

    [Theory]
    [InlineData(24, 0)]
    [InlineData(8, 60)]
    [InlineData(8, -1)]
    public void ATimeOfDayThatDoesNotExistIsAnErrorAndSchedulesNothing(int hour, int minute)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PhoneUtility.SendRepeatNotification(hour, minute, "x"));
        // This date is invalid in each row, whatever its hour and minute: February 2024 has 29
        // days. It checks that the one-off form rejects a bad date as well.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhoneUtility.SendNotification(2024, 2, 30, 8, 0, "x"));
        Assert.Empty(notifications.Scheduled);
    }

    [Fact]
    public void TheAuthorizationCheckWaitsOneFrameAndNeverCallsBack()
    {
        bool called = false;
        // The routine is stepped by hand instead of by the engine: the first MoveNext yields null,
        // which is the one-frame wait, and the second ends it.
        var routine = PhoneUtility.CheckNotificationAuthorization(_ => called = true);
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
        Assert.False(called);
    }

    /// <summary>
    /// TimeProvider derives the local time from GetUtcNow and LocalTimeZone. With UTC as the local
    /// zone, the given time comes out unchanged on a machine in any time zone.
    /// </summary>
    private sealed class FixedClock(DateTime localNow) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        /// <summary>
        /// The kind must be UTC, because DateTimeOffset would otherwise apply the machine's own
        /// offset to the time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(localNow, DateTimeKind.Utc));
    }

    private sealed class RecordingNotifications : ILocalNotificationService
    {
        private int nextId = 100;

        public List<NotificationChannel> Channels { get; } = new();

        public Dictionary<int, LocalNotification> Scheduled { get; } = new();

        public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);

        /// <summary>
        /// The id is raised before use, so the first notification gets 101 and the next 102, and
        /// the id returned is the key it is stored under.
        /// </summary>
        public int Schedule(LocalNotification notification)
        {
            Scheduled[++nextId] = notification;
            return nextId;
        }

        public void Cancel(int id) => Scheduled.Remove(id);
    }
}
