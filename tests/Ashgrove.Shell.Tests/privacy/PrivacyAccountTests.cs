/*
 * Covers the account side of the privacy pages: closing an account, unbinding, login results and
 * the way to the system's permission settings. Requests reach a fake SDK whose answers the tests
 * raise by hand, and those answers take effect in the next frame. Tests replace funcRestart with a
 * counter to observe restarts. The settings page's shouldRestart flag marks a close that is still
 * waiting for its answer.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class PrivacyAccountTests
{
    [Fact]
    public void Closing_without_the_agreement_shows_the_notice_and_asks_nothing()
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        var page = PIPPage.GetPage<PIPCloseAccountPage>();
        // The box is ticked and the page reopened to show that consent isn't carried over to the
        // next showing.
        page.Show(settings);
        page.toggle!.isOn = true;
        page.Close();
        page.Show(settings);
        Assert.False(page.toggle.isOn);

        // Without consent the request stops at the alert: the page stays open, the SDK isn't
        // called and no restart becomes pending.
        page.CloseAccount();

        Assert.True(world.Alert.gameObject.activeSelf);
        Assert.Equal("通知", world.Alert.lbTitle!.text);
        Assert.Equal("您需要同意注销协议才能注销账号!", world.Alert.lbContent!.text);
        Assert.True(page.gameObject.activeSelf);
        Assert.DoesNotContain("Account.CloseAccount", world.Sdk.Calls);
        Assert.False(settings.shouldRestart);
    }

    /// <summary>
    /// Success and refusal must end alike, with one restart and the pending flag cleared.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_with_the_agreement_restarts_after_the_answer_either_way(bool succeeds)
    {
        using var world = new PrivacyWorld();
        int restarts = 0;
        world.Center.funcRestart = () => restarts++;
        var settings = world.OpenSettings();
        var page = PIPPage.GetPage<PIPCloseAccountPage>();
        page.Show(settings);
        page.toggle!.isOn = true;

        page.CloseAccount();

        Assert.Contains("CloseAccount", Log.Memory.Messages);
        Assert.Equal(["Account.CloseAccount"], world.Sdk.Calls);
        // The flag is set as soon as the request goes out, before the SDK has answered.
        Assert.True(settings.shouldRestart);
        if (succeeds) world.Sdk.Closing!.Value.Success("ok");
        else world.Sdk.Closing!.Value.Failure(7, "refused");
        // The answer alone doesn't restart anything; the work waits for the frame below.
        Assert.Equal(0, restarts);
        world.Frame();
        Assert.Equal(1, restarts);
        Assert.False(settings.shouldRestart);
    }

    [Fact]
    public void The_protocol_link_opens_the_closing_agreement_as_a_child()
    {
        using var world = new PrivacyWorld();
        var page = PIPPage.GetPage<PIPCloseAccountPage>();
        page.Show(world.OpenSettings());
        page.OpenProtocolPage();
        var protocol = PIPPage.GetPage("PIPCloseAccountProtocol");
        // The agreement page keeps the closing page as its parent, and that page is active once
        // the agreement closes.
        Assert.Same(page, protocol.parent);
        protocol.Close();
        Assert.True(page.gameObject.activeSelf);
    }

    /// <summary>
    /// The null row means nobody has logged in. It is treated like a guest: the tip is shown in
    /// place of the button.
    /// </summary>
    [Theory]
    [InlineData(PublisherLoginType.ThirdApp, true)]
    [InlineData(PublisherLoginType.Guest, false)]
    [InlineData(null, false)]
    public void Unbinding_is_offered_only_for_another_apps_account(PublisherLoginType? type, bool offered)
    {
        using var world = new PrivacyWorld();
        var settings = world.OpenSettings();
        if (type is { } t) world.Sdk.RaiseLogin(new PublisherUser("u1", t), 2);
        // The login is handled in a frame, so this must run before Show for the page to see the
        // user.
        world.Frame();
        var page = PIPPage.GetPage<PIPThirdAppPage>();

        page.Show(settings);

        Assert.Equal(offered, page.btn!.gameObject.activeSelf);
        Assert.Equal(!offered, page.tip!.gameObject.activeSelf);
    }

    [Fact]
    public void Unbinding_restarts_even_when_the_sdk_refuses()
    {
        using var world = new PrivacyWorld();
        int restarts = 0;
        world.Center.funcRestart = () => restarts++;
        world.OpenSettings();

        // UnBind is called without showing its page; having the settings open is enough.
        PIPPage.GetPage<PIPUnBindPage>().UnBind();
        world.Sdk.Unbinding!.Value.Failure(3, "no");
        world.Frame();

        // Failure code 3 still leads to one restart, and no other SDK request is made on the way.
        Assert.Equal(["Account.Unbind"], world.Sdk.Calls);
        Assert.Equal(1, restarts);
    }

    [Fact]
    public void Login_results_are_handled_on_the_main_thread_and_restart_a_pending_close()
    {
        using var world = new PrivacyWorld();
        int restarts = 0;
        world.Center.funcRestart = () => restarts++;
        var settings = world.OpenSettings();
        // Two login listeners are attached once the settings are open. The end of the test checks
        // that both are gone.
        Assert.Equal(2, world.Sdk.LoginListeners);
        var user = new PublisherUser("u2", PublisherLoginType.Phone);

        var thread = new Thread(() =>
        {
            world.Sdk.RaiseLogin(user, 1);
            world.Sdk.RaiseLoginFailure(5, "bad", 1);
        });
        thread.Start();
        // Joining guarantees that both events were raised before the check below, so a null user
        // shows that they wait for the frame and are not merely late.
        thread.Join();
        Assert.Null(settings.user);
        world.Frame();

        Assert.Same(user, settings.user);
        Assert.Equal(["PIP Login Suc", "PIP Login Fail"], Log.Memory.Messages.Where(m => m.StartsWith("PIP Login", StringComparison.Ordinal)));
        // With no close pending, neither the login nor the failure causes a restart.
        Assert.Equal(0, restarts);

        // Setting the flag by hand imitates a pending close; the next login then restarts once and
        // clears it.
        settings.shouldRestart = true;
        world.Sdk.RaiseLogin(user, 1);
        world.Frame();
        Assert.Equal(1, restarts);
        Assert.False(settings.shouldRestart);

        Ashgrove.Engine.EngineObject.Destroy(world.Center.gameObject);
        // The listeners are counted only after a frame has followed the Destroy call.
        world.Frame();
        Assert.Equal(0, world.Sdk.LoginListeners);
    }

    [Fact]
    public void Without_a_publisher_sdk_the_requests_warn_and_do_nothing()
    {
        // With no SDK installed, each request logs a warning that names its caller, and the
        // application isn't asked to quit.
        using var world = new PrivacyWorld(withSdk: false);
        var settings = world.OpenSettings();
        world.Center.OpenUserProtocol();
        settings.CallUnBind();
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "SunpathPIP.OpenUserProtocol: no publisher SDK installed");
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message == "PIPSettingPage.CallUnBind: no publisher SDK installed");
        Assert.False(Application.quitRequested);
    }

    [Fact]
    public void The_permission_page_opens_the_system_settings_through_the_bridge()
    {
        using var world = new PrivacyWorld();
        Application.platform = RuntimePlatform.Android;
        var plugin = new Platform.RecordingPlugin();
        // The recording plugin has to be in place before the click, because the page's action ends
        // in a plugin call.
        PlatformServices.Plugin = plugin;
        var page = PIPPage.GetPage<PIPPermissionPage>();
        page.Show(world.OpenSettings());

        page.transform.GetComponentsInChildren<PIPPageAction>().Single(a => a.action == "ShowSettings").GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal(["ShowSettings"], plugin.Calls.Select(c => c.Method));
    }
}
