/*
 * Checks how the privacy center's pages register, open, nest and close, and how the settings page
 * builds its two areas of buttons. A test starts a PrivacyWorld, usually opens settings, and then
 * drives pages either through PIPPage lookups or by invoking a button's onClick. The shared state
 * under test is the static PIPPage registry and its currentPage, together with each page's parent,
 * which decides what reappears on Close. Entries that lead to the publisher SDK are checked
 * through the calls recorded in world.Sdk.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class PrivacyCenterTests
{
    [Fact]
    public void Creating_the_layout_registers_every_page_hidden_and_opening_settings_shows_only_it()
    {
        using var world = new PrivacyWorld();
        Assert.Same(world.Center, SunpathPIP.instance);
        string[] named =
        [
            "PIPSettingPage", "PIPMiniPrivacyPage", "PIPPermissionPage", "PIPInfomationPage", "PIPThirdAppPage", "PIPUnBindPage",
            "PIPInfoCollectListPage", "PIPDownLoadInfomationPage", "PIPAdSettingPage", "PIPSDKInfoPage", "PIPCloseAccountPage",
            "PIPCloseAccountProtocol", "PIPAlertWindow",
        ];
        // Both sides are sorted, so the test depends on which names are registered and not on the
        // order of registration.
        Assert.Equal(named.Order(), PIPPage.pagesViaName.Keys.Order());
        Assert.All(PIPPage.pagesViaName.Values, p => Assert.False(p.gameObject.activeSelf));
        // Pages without a class of their own are reached by name only.
        Assert.Equal(9, PIPPage.pages.Count);
        Assert.Equal(PIPPage.PageType.Window, world.Alert.pageType);
        Assert.All(PIPPage.pagesViaName.Values.Where(p => p != world.Alert), p => Assert.Equal(PIPPage.PageType.Page, p.pageType));
        Assert.Same(world.Center.spriteAge12, world.Center.imgAgeLimit!.sprite);

        var settings = world.OpenSettings();

        Assert.Same(settings, PIPPage.currentPage);
        Assert.Null(settings.parent);
        Assert.Equal(["PIPSettingPage"], PIPPage.pagesViaName.Values.Where(p => p.gameObject.activeSelf).Select(p => p.name));
        // Showing the settings page must not by itself query device information; that would put a
        // DeviceInfo entry in the recorded calls.
        Assert.DoesNotContain(world.Sdk.Calls, c => c.StartsWith("DeviceInfo", StringComparison.Ordinal));
    }

    /// <summary>
    /// The comparison with two widths is strict: 2340 exceeds 2 × 1080 = 2160 and gives -60, while
    /// a height of exactly 2160 stays at 0, as does a landscape screen.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, -60f)]
    [InlineData(1080, 2160, 0f)]
    [InlineData(1280, 720, 0f)]
    public void Only_a_screen_taller_than_two_widths_moves_the_content_down(int width, int height, float top)
    {
        using var world = new PrivacyWorld(width, height);
        Assert.Equal(new System.Numerics.Vector2(0, top), world.Center.notchAdjust!.offsetMax);
    }

    [Fact]
    public void The_settings_page_lists_the_two_areas_sized_to_their_buttons()
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();

        var privacy = settings.infomationArea!;
        var about = settings.protocolArea!;
        Assert.Equal("隐私", privacy.labelHead!.text);
        Assert.Same(settings.spriteInfomation, privacy.iconHead!.sprite);
        Assert.Equal(["隐私条款(全)", "隐私条款(简)", "个人信息收集设置", "个人信息查询", "授权记录", "个人信息收集清单", "个人信息下载", "广告反馈与设置", "第三方及关联SDK目录"],
            privacy.btns.Select(b => b.btnName));
        Assert.Equal(["隐私条款(全)", "隐私条款(简)"], privacy.btns.Take(2).Select(b => PrivacyWorld.Label(b.btn!, "name")));
        // An area is 100 high plus 70 for each visible button: nine buttons give 100 + 630 = 730,
        // and the three of the second area give 310. Adding or removing an entry changes these
        // numbers.
        Assert.Equal(730f, ((RectTransform)privacy.transform).rect.height);
        Assert.Equal("关于", about.labelHead!.text);
        Assert.Equal(["用户协议", "认证协议", "适龄提示"], about.btns.Select(b => b.btnName));
        Assert.Equal(310f, ((RectTransform)about.transform).rect.height);
        // The area and button prefabs are templates inside the live layout, so they have to stay
        // inactive or they would appear as extra empty items.
        Assert.False(settings.areaPrefab!.gameObject.activeSelf);
        Assert.All(new[] { privacy, about }, a => Assert.False(a.btnPrefab!.gameObject.activeSelf));
    }

    /// <summary>
    /// Three visible buttons give 100 + 3 × 70 = 310, none leaves the bare 100, and two of three
    /// give 240, so a hidden button takes no space.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true, true }, 310f)]
    [InlineData(new[] { false, false, false }, 100f)]
    [InlineData(new[] { true, false, true }, 240f)]
    public void Adjust_counts_only_the_buttons_whose_check_passes(bool[] shown, float height)
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var area = settings.CreateArea("test", null);
        // Read before Adjust runs, because the resize may change the height only.
        var width = ((RectTransform)area.transform).rect.width;
        // The check is passed as a delegate, and its result shows up as the button's active state
        // once Adjust has run.
        foreach (var show in shown) area.AddBtn("b", null, () => show);

        area.Adjust();

        var rect = ((RectTransform)area.transform).rect;
        Assert.Equal(height, rect.height);
        Assert.Equal(width, rect.width);
        Assert.Equal(shown, area.btns.Select(b => b.btn!.gameObject.activeSelf));
    }

    /// <summary>
    /// The third value encodes the expected outcome: the prefix "sdk:" is followed by the one
    /// recorded SDK call, "alert:" by the title of the alert window, and a value with no prefix is
    /// the name of the page that opens. A new settings entry needs a row here to be covered.
    /// </summary>
    public static TheoryData<string, string, string> Entries => new()
    {
        { "隐私", "隐私条款(全)", "sdk:Agreements.OpenPrivacyPolicy" },
        { "隐私", "隐私条款(简)", "PIPMiniPrivacyPage" },
        { "隐私", "个人信息收集设置", "PIPPermissionPage" },
        { "隐私", "个人信息查询", "PIPInfomationPage" },
        { "隐私", "授权记录", "PIPThirdAppPage" },
        { "隐私", "个人信息收集清单", "PIPInfoCollectListPage" },
        { "隐私", "个人信息下载", "PIPDownLoadInfomationPage" },
        { "隐私", "广告反馈与设置", "PIPAdSettingPage" },
        { "隐私", "第三方及关联SDK目录", "PIPSDKInfoPage" },
        { "关于", "用户协议", "sdk:Agreements.OpenUserAgreement" },
        { "关于", "认证协议", "sdk:Agreements.OpenIdentityAgreement" },
        { "关于", "适龄提示", "alert:适龄提示说明" },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_entry_opens_its_page_or_service(string areaTitle, string entry, string expected)
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var area = areaTitle == "隐私" ? settings.infomationArea! : settings.protocolArea!;

        PrivacyWorld.Entry(area, entry).btn!.onClick.Invoke();

        if (expected.StartsWith("sdk:", StringComparison.Ordinal))
        {
            // The slice drops the four characters of "sdk:", and comparing the whole list also
            // proves that the click made no second call and that opening settings had made none.
            Assert.Equal([expected[4..]], world.Sdk.Calls);
            Assert.Same(settings, PIPPage.currentPage);
            Assert.True(settings.gameObject.activeSelf);
        }
        else if (expected.StartsWith("alert:", StringComparison.Ordinal))
        {
            Assert.True(world.Alert.gameObject.activeSelf);
            Assert.Equal(expected[6..], world.Alert.lbTitle!.text);
            Assert.Equal(world.Center.cfgAgeTips, world.Alert.lbContent!.text);
            // The alert is a window and not a page, so the settings page stays visible behind it,
            // unlike the page case below, where the new page hides its parent.
            Assert.True(settings.gameObject.activeSelf);
        }
        else
        {
            var page = PIPPage.GetPage(expected);
            Assert.Same(page, PIPPage.currentPage);
            Assert.Same(settings, page.parent);
            Assert.True(page.gameObject.activeSelf);
            Assert.False(settings.gameObject.activeSelf);
            // Close must reactivate the parent that was set when the entry opened the page.
            page.Close();
            Assert.True(settings.gameObject.activeSelf);
        }
    }

    [Fact]
    public void Closing_a_child_shows_its_parent_even_after_another_page_became_current()
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var child = PIPPage.GetPage("PIPMiniPrivacyPage");
        child.Show(settings);
        var other = PIPPage.GetPage("PIPSDKInfoPage");
        // Shown without a parent, this page becomes current and hides the child, which still
        // remembers settings as its own parent.
        other.Show();
        Assert.False(child.gameObject.activeSelf);

        child.Close();

        Assert.True(settings.gameObject.activeSelf);
        // Closing a page that is no longer current shows its parent but leaves currentPage alone,
        // so here settings is active while the other page is still the current one.
        Assert.Same(other, PIPPage.currentPage);
    }

    [Fact]
    public void The_back_button_of_a_page_returns_to_the_page_it_came_from()
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var third = PIPPage.GetPage<PIPThirdAppPage>();
        third.Show(settings);
        // Builds a chain of three: settings, third-party apps, unbind. Each back button is then
        // expected to undo a single step.
        third.GoToUnBind();
        var unbind = PIPPage.GetPage<PIPUnBindPage>();

        // Checked before any back click, so an error logged while the chain was being opened fails
        // the test here.
        Assert.DoesNotContain(Log.Memory.Entries, e => e.Level == LogLevel.Error);
        var backBtn = unbind.transform.Find("TitleBar/BtnBack")!.GetComponent<Button>()!;
        backBtn.onClick.Invoke();
        Assert.False(unbind.gameObject.activeSelf);
        Assert.True(third.gameObject.activeSelf);
        third.transform.Find("TitleBar/BtnBack")!.GetComponent<Button>()!.onClick.Invoke();

        Assert.True(settings.gameObject.activeSelf);
        Assert.False(third.gameObject.activeSelf);
        Assert.False(unbind.gameObject.activeSelf);
    }

    [Fact]
    public void Looking_up_a_page_the_layout_lacks_is_an_error()
    {
        using var world = new PrivacyWorld();
        // The lookup throws and does not return null, so callers may use its result without a null
        // check, but a misspelled name fails at the call.
        Assert.Throws<KeyNotFoundException>(() => PIPPage.GetPage("PIPNoSuchPage"));
    }

    [Fact]
    public void Restarting_runs_the_scripts_action_or_else_quits()
    {
        // Each half has its own world because quitRequested is left true by the first, and the
        // second must find it false again.
        using (var world = new PrivacyWorld())
        {
            var settings = world.OpenSettings();
            settings.shouldRestart = true;
            settings.CallRestart();
            Assert.True(Application.quitRequested);
            // CallRestart also clears the pending flag, so one request does not lead to a second
            // restart.
            Assert.False(settings.shouldRestart);
        }
        using (var world = new PrivacyWorld())
        {
            int restarts = 0;
            // With an action set, CallRestart runs it once and does not ask the application to
            // quit.
            world.Center.funcRestart = () => restarts++;
            world.OpenSettings().CallRestart();
            Assert.Equal(1, restarts);
            Assert.False(Application.quitRequested);
        }
    }

    [Fact]
    public void Age_limit_image_follows_the_open_and_close_calls()
    {
        using var world = new PrivacyWorld();
        var image = world.Center.imgAgeLimit!.gameObject;
        Assert.False(image.activeSelf);
        world.Center.OpenAgeLimit();
        Assert.True(image.activeSelf);
        world.Center.CloseAgeLimit();
        Assert.False(image.activeSelf);
    }

    [Fact]
    public void The_app_name_replaces_its_placeholder_in_labels()
    {
        using var world = new PrivacyWorld();
        // The name is set before the page is shown, and two frames pass before the label is read,
        // which gives the replacing component time to run.
        Application.productName = "塔防测试";
        world.OpenSettings();
        var page = PIPPage.GetPage("PIPMiniPrivacyPage");
        page.Show(world.Settings);
        world.Frame(2);

        // Single also demands that exactly one label on this page carries the component; inactive
        // children are included in the search.
        var body = page.GetComponentsInChildren<PIPReplaceAppName>(true).Single().GetComponent<Text>()!.text;
        Assert.StartsWith("欢迎使用塔防测试！", body, StringComparison.Ordinal);
        Assert.DoesNotContain(PIPReplaceAppName.Placeholder, body, StringComparison.Ordinal);
    }
}
