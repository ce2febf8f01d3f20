/*
 * Drives the two pages that present a player's device and account data: one builds rows, the other
 * gathers lines of text to copy. Showing either page sends a device query and an account query to
 * the fake SDK, which holds them until a test calls Success or Failure by hand. A frame is run
 * after an answer before its effect is read. Some tests pass a dictionary straight to CreateItems
 * instead. InZone fixes the time zone where formatted times are compared.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class PersonalInfoPageTests
{
    /// <summary>
    /// The time zone comes before the app name here but after it in the expected rows, which shows
    /// that the page's own table sets the order. The unknown key gets no row.
    /// </summary>
    private static readonly Dictionary<string, object?> Device = new()
    {
        ["os"] = "Android",
        ["os_version"] = "14",
        ["tz_name"] = 28800L,
        ["unknown_key"] = "ignored",
        ["app_name"] = "塔防",
    };

    private static readonly Dictionary<string, object?> Account = new()
    {
        ["identify_name"] = "张三",
        ["identify_code"] = "110101199001011234",
        ["mobile"] = "13800000000",
        ["register_time"] = 0L,
    };

    /// <summary>
    /// Reads each row's two labels as shown. The filter uses the item's own conversion to bool, so
    /// items that convert to false are left out.
    /// </summary>
    private static List<(string Title, string Info)> Rows(PIPInfomationPage page) =>
        page.items.Where(i => i).Select(i => (PrivacyWorld.Label(i.transform, "title"), PrivacyWorld.Label(i.transform, "info"))).ToList();

    /// <summary>Runs with the device's zone set to a fixed offset, as a phone set to that zone would.</summary>
    private static void InZone(string tz, Action test)
    {
        // TZ belongs to the whole process and .NET caches the local zone, so the cache is cleared
        // after both the change and the restore. The finally block restores the zone even when an
        // assertion throws.
        var previous = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", tz);
        TimeZoneInfo.ClearCachedData();
        try
        {
            test();
        }
        finally
        {
            Environment.SetEnvironmentVariable("TZ", previous);
            TimeZoneInfo.ClearCachedData();
        }
    }

    /// <summary>
    /// After this, entry 0 of each SDK query list is the one this page sent, still waiting for its
    /// answer.
    /// </summary>
    private static PIPInfomationPage ShowQuery(PrivacyWorld world)
    {
        var page = PIPPage.GetPage<PIPInfomationPage>();
        page.Show(world.OpenSettings());
        world.Frame();
        return page;
    }

    [Fact]
    public void Each_answer_adds_its_own_rows_in_table_order_after_the_first_answer()
    {
        // Names under Etc have the sign turned round: Etc/GMT-8 is eight hours ahead of UTC.
        InZone("Etc/GMT-8", () =>
        {
            using var world = new PrivacyWorld();
            var page = ShowQuery(world);
            Assert.Equal(["DeviceInfo.QueryPrivacyInfo", "Account.QueryAccountInfo"], world.Sdk.Calls);
            Assert.False(page.itemPrefab!.activeSelf);

            // The account is answered first although the device was asked first, so its rows must
            // lead: answers add rows as they arrive, and the table orders rows only within one
            // answer.
            world.Sdk.AccountQueries[0].Success(Account);
            world.Sdk.DeviceQueries[0].Success(Device);
            world.Frame();

            // Name and number share a single row that says only that the player is verified. The
            // time zone stays a raw number, 28800.
            Assert.Equal(
            [
                ("实名信息", "已认证"), ("手机号", "13800000000"), ("注册时间", "1970/01/01 08:00:00"),
                ("系统", "Android"), ("系统版本", "14"), ("应用名称", "塔防"), ("时区", "28800"),
            ], Rows(page));
            // Keys are logged, values are not.
            Assert.Contains("identify_code", Log.Memory.Messages);
            Assert.DoesNotContain(Log.Memory.Messages, m => m.Contains("110101199001011234", StringComparison.Ordinal));
        });
    }

    [Fact]
    public void The_identity_row_opens_the_name_and_number_and_needs_the_number()
    {
        using var world = new PrivacyWorld();
        var page = ShowQuery(world);

        // A name without a number makes no identity row, so only the phone number appears.
        page.CreateItems(new Dictionary<string, object?> { ["identify_name"] = "李四", ["mobile"] = "1" });
        Assert.Equal([("手机号", "1")], Rows(page));

        // A number without a name is enough for the row; the alert then leaves the name blank.
        page.CreateItems(new Dictionary<string, object?> { ["identify_code"] = "X1" });
        var identity = page.items[^1];
        identity.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(world.Alert.gameObject.activeSelf);
        Assert.Equal("实名信息", world.Alert.lbTitle!.text);
        Assert.Equal("姓名:\n证件号码:X1", world.Alert.lbContent!.text);
    }

    [Fact]
    public void Showing_again_clears_the_earlier_rows_and_failures_are_only_logged()
    {
        using var world = new PrivacyWorld();
        var page = ShowQuery(world);
        world.Sdk.DeviceQueries[0].Success(Device);
        world.Frame();
        Assert.NotEmpty(page.items);

        page.Close();
        // The second showing sends a new pair of queries, which is why entry 1 of each list is
        // answered below.
        page.Show(world.Settings);
        world.Frame();
        Assert.Empty(Rows(page));
        // A failed device query adds no row and doesn't stop the account answer from adding its
        // own.
        world.Sdk.DeviceQueries[1].Failure(1001, "offline");
        world.Sdk.AccountQueries[1].Success(new Dictionary<string, object?> { ["channel"] = "cn" });
        world.Frame();

        Assert.Equal([("渠道", "cn")], Rows(page));
        Assert.Contains("1001code", Log.Memory.Messages);
    }

    [Fact]
    public void A_value_of_the_wrong_form_ends_that_answer_and_keeps_the_rows_before_it()
    {
        using var world = new PrivacyWorld();
        var page = ShowQuery(world);

        // The word "yesterday" can't be read as a time, so work on this answer stops there. The
        // phone number was already added and stays, while the system row is never reached.
        page.CreateItems(new Dictionary<string, object?> { ["mobile"] = "2", ["register_time"] = "yesterday", ["os"] = "Android" });

        Assert.Equal([("手机号", "2")], Rows(page));
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("register_time", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both pages format seconds since 1970 in local time. 1,700,000,000 is 22:13:20 on 14 November
    /// 2023 in UTC, and eight hours more gives 06:13:20 on the 15th.
    /// </summary>
    [Fact]
    public void Register_time_zero_is_eight_in_the_morning_at_utc_plus_eight()
    {
        InZone("Etc/GMT-8", () =>
        {
            using var world = new PrivacyWorld();
            Assert.Equal("1970/01/01 08:00:00", PIPPage.GetPage<PIPInfomationPage>().GetTime(0));
            Assert.Equal("2023/11/15 06:13:20", PIPPage.GetPage<PIPDownLoadInfomationPage>().GetTime(1_700_000_000));
        });
    }

    [Fact]
    public void The_download_page_collects_one_line_per_known_key()
    {
        using var world = new PrivacyWorld();
        var page = PIPPage.GetPage<PIPDownLoadInfomationPage>();
        page.Show(world.OpenSettings());

        // A phone number in the device answer still gives a line, so keys are not tied to the
        // query that brought them.
        world.Sdk.DeviceQueries[0].Success(new Dictionary<string, object?> { ["mobile"] = "13800000000" });
        world.Frame();
        Assert.Equal("手机号:13800000000\n", page.totalInfo);

        // The number comes first in this dictionary but the name comes first in the text, again by
        // the table's order. The new lines are added after the earlier answer's.
        world.Sdk.AccountQueries[0].Success(new Dictionary<string, object?> { ["identify_code"] = "X1", ["identify_name"] = "王五" });
        world.Frame();
        Assert.Equal("手机号:13800000000\n姓名:王五\n证件号码:X1\n", page.totalInfo);

        page.Close();
        // The text is empty straight after Show, with no frame needed.
        page.Show(world.Settings);
        Assert.Equal("", page.totalInfo);
    }

    /// <summary>
    /// The false row presses Download before any answer has come: the alert still opens, and an
    /// empty text is copied.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Download_offers_the_text_and_copies_it_to_the_clipboard(bool answered)
    {
        using var world = new PrivacyWorld();
        Application.platform = RuntimePlatform.Android;
        var plugin = new Platform.RecordingPlugin();
        PlatformServices.Plugin = plugin;
        var page = PIPPage.GetPage<PIPDownLoadInfomationPage>();
        page.Show(world.OpenSettings());
        world.Frame();
        if (answered)
        {
            world.Sdk.DeviceQueries[0].Success(new Dictionary<string, object?> { ["os"] = "Android" });
            world.Frame();
        }
        string info = answered ? "系统:Android\n" : "";

        // The button is found by its action name, and Single fails the test if the page has none
        // or more than one.
        page.transform.GetComponentsInChildren<PIPPageAction>().Single(a => a.action == "Download").GetComponent<Button>()!.onClick.Invoke();

        var alert = world.Alert;
        Assert.True(alert.gameObject.activeSelf);
        Assert.Equal("个人信息下载", alert.lbTitle!.text);
        Assert.Equal("您可以选择复制当前信息内容并粘贴至任意位置进行保存:\n\n" + info, alert.lbContent!.text);
        Assert.Equal("复制到剪贴板", PrivacyWorld.Label(alert.btn1!, "lb_des"));
        Assert.False(alert.btn2!.gameObject.activeSelf);

        alert.btn1!.onClick.Invoke();

        var copy = Assert.Single(plugin.Calls);
        Assert.Equal("CopyToSystem", copy.Method);
        // Only the gathered lines are copied; the alert's introductory sentence is not part of
        // them.
        Assert.Equal([info], copy.Args);
        Assert.False(alert.gameObject.activeSelf);
    }
}
