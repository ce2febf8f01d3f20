/*
 * Builds the visible entries of the settings page and turns account answers from the SDK into a
 * restart of the game. Init runs from the registry build in SunpathPIP and subscribes to the login
 * events; Start later clones the template area twice and fills the clones with buttons. Unbinding,
 * account closing and a login that arrives while shouldRestart is set lead to CallRestart. SDK
 * events and answers are moved to the main thread before they touch page state.
 */
using Ashgrove.Engine;
using Ashgrove.Engine.Assets;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Privacy;

/// <summary>
/// The privacy settings page: two areas of entries that open the other pages and the SDK's
/// agreements, plus account closing, unbinding and the restart that follows them.
/// </summary>
public sealed class PIPSettingPage : PIPPage
{
    /// <summary>The SDK user of the last successful login.</summary>
    public PublisherUser? user;

    public Sprite? spriteInfomation;
    public Sprite? spriteProtocol;

    /// <summary>The template area; its parent holds the areas.</summary>
    public PIPArea? areaPrefab;

    /// <summary>
    /// Null until Start has built the areas.
    /// </summary>
    public PIPArea? infomationArea;
    public PIPArea? protocolArea;

    /// <summary>True from a close-account request until the next restart.</summary>
    public bool shouldRestart;

    /// <summary>
    /// Set by Init and cleared by OnDestroy; null means there is no subscription to undo.
    /// </summary>
    private IPublisherAccount? loginSource;
    private IPublisherMainThread? mainThread;

    /// <summary>
    /// Without an SDK both private fields stay null, so OnDestroy has nothing to undo.
    /// </summary>
    public override void Init()
    {
        var sdk = PIPSdk.Get("PIPSettingPage.Init");
        if (sdk == null) return;
        loginSource = sdk.Account;
        // Assigned before the subscriptions, because a login event may arrive on another thread at
        // once and Post needs the dispatcher by then.
        mainThread = sdk.MainThread;
        loginSource.LoginSucceeded += OnLoginSuc;
        loginSource.LoginFailed += OnLoginFail;
    }

    protected override void OnDestroy()
    {
        // The handlers are removed from the very account object they were added to, which stays
        // right even if another SDK has been installed since.
        if (loginSource == null) return;
        loginSource.LoginSucceeded -= OnLoginSuc;
        loginSource.LoginFailed -= OnLoginFail;
        loginSource = null;
    }

    protected override void Start()
    {
        // The template itself is never an entry on screen; CreateArea switches each clone on.
        if (areaPrefab != null) areaPrefab.gameObject.SetActive(false);

        // Each button looks its page up when pressed, so a page absent from the layout throws
        // KeyNotFoundException then and not here. Passing this as the parent brings the settings
        // page back when the opened page closes. Lookups by string depend on the object's name in
        // the layout, and are the one way to reach pages of the plain PIPPage class.
        infomationArea = CreateArea("隐私", spriteInfomation);
        infomationArea.AddBtn("隐私条款(全)", () => SunpathPIP.instance?.OpenPrivacyProtocol());
        infomationArea.AddBtn("隐私条款(简)", () => GetPage("PIPMiniPrivacyPage").Show(this));
        infomationArea.AddBtn("个人信息收集设置", () => GetPage<PIPPermissionPage>().Show(this));
        infomationArea.AddBtn("个人信息查询", () => GetPage<PIPInfomationPage>().Show(this));
        infomationArea.AddBtn("授权记录", () => GetPage("PIPThirdAppPage").Show(this));
        infomationArea.AddBtn("个人信息收集清单", () => GetPage("PIPInfoCollectListPage").Show(this));
        infomationArea.AddBtn("个人信息下载", () => GetPage<PIPDownLoadInfomationPage>().Show(this));
        infomationArea.AddBtn("广告反馈与设置", () => GetPage<PIPAdSettingPage>().Show(this));
        infomationArea.AddBtn("第三方及关联SDK目录", () => GetPage("PIPSDKInfoPage").Show(this));
        infomationArea.Adjust();

        protocolArea = CreateArea("关于", spriteProtocol);
        protocolArea.AddBtn("用户协议", () => SunpathPIP.instance?.OpenUserProtocol());
        protocolArea.AddBtn("认证协议", () => SunpathPIP.instance?.OpenIdentifyProtocol());
        protocolArea.AddBtn("适龄提示", ShowAgeLimitWindow);
        protocolArea.Adjust();
    }

    /// <summary>A new area from the template, titled and with its icon at the image's natural size.</summary>
    public PIPArea CreateArea(string head, Sprite? sprite)
    {
        // A missing template passes the null check in Start but stops here, before an area is
        // made.
        var template = areaPrefab ?? throw new InvalidOperationException("PIPSettingPage has no template area");
        var area = EngineObject.Instantiate(template.gameObject, template.transform.parent).GetComponent<PIPArea>()!;
        area.gameObject.SetActive(true);
        if (area.labelHead != null) area.labelHead.text = head ?? "";
        if (area.iconHead != null)
        {
            // The sprite has to be in place before SetNativeSize, which takes the size from it.
            area.iconHead.sprite = sprite;
            area.iconHead.SetNativeSize();
        }
        return area;
    }

    public void ShowAgeLimitWindow() =>
        GetPage<PIPAlertWindow>().Show("适龄提示说明", SunpathPIP.instance?.cfgAgeTips ?? "", null, null, null, null, true);

    /// <summary>Login handler; may run on any thread.</summary>
    public void OnLoginSuc(PublisherUser user, int mode) => Post(() =>
    {
        // Kept for PIPThirdAppPage, which reads it on each showing to decide whether unbinding is
        // offered; a failed login leaves the earlier user in place.
        this.user = user;
        Log.Info("PIP Login Suc");
        if (shouldRestart) CallRestart();
    });

    /// <summary>Login handler; may run on any thread.</summary>
    public void OnLoginFail(int code, string msg, int mode) => Post(() => Log.Info("PIP Login Fail"));

    /// <summary>
    /// Reached from the confirmation on PIPUnBindPage. Success and failure both restart; without an
    /// SDK there is only the warning.
    /// </summary>
    public void CallUnBind()
    {
        var sdk = PIPSdk.Get("PIPSettingPage.CallUnBind");
        sdk?.Account.Unbind(PIPSdk.OnMain<PublisherUser>(sdk, _ => CallRestart()), PIPSdk.OnMain<int, string>(sdk, (_, _) => CallRestart()));
    }

    public void CloseAccout()
    {
        Log.Info("CloseAccount");
        // Set before the request goes out, so a login that succeeds ahead of the answer already
        // triggers the restart.
        shouldRestart = true;
        var sdk = PIPSdk.Get("PIPSettingPage.CloseAccout");
        sdk?.Account.CloseAccount(PIPSdk.OnMain<string>(sdk, _ => CallRestart()), PIPSdk.OnMain<int, string>(sdk, (_, _) => CallRestart()));
    }

    public void CallRestart()
    {
        // Cleared first, so that a login following the restart does not cause another one.
        shouldRestart = false;
        var restart = SunpathPIP.instance?.funcRestart;
        if (restart != null) restart();
        else Application.Quit();
    }

    /// <summary>
    /// Runs the action through the SDK's dispatcher, or directly on the calling thread when Init
    /// found no SDK.
    /// </summary>
    private void Post(Action action)
    {
        if (mainThread != null) mainThread.Post(action);
        else action();
    }
}
