/*
 * Gates account closing behind a toggle, handing over to the settings page once it is on and
 * showing an alert otherwise.
 */
using Ashgrove.Engine.UI;

namespace Ashgrove.Shell.Privacy;

/// <summary>Account closing: the player must accept the closing agreement first.</summary>
public sealed class PIPCloseAccountPage : PIPPage
{
    /// <summary>On: the closing agreement is accepted.</summary>
    public Toggle? toggle;

    public override void InnerShow()
    {
        base.InnerShow();
        // Consent does not carry over: each showing starts unticked.
        if (toggle != null) toggle.isOn = false;
    }

    public void OpenProtocolPage() => GetPage("PIPCloseAccountProtocol").Show(this);

    public void CloseAccount()
    {
        // A missing toggle counts as not accepted, so closing stays blocked.
        if (toggle != null && toggle.isOn) GetPage<PIPSettingPage>().CloseAccout();
        else GetPage<PIPAlertWindow>().Show("通知", "您需要同意注销协议才能注销账号!", null, null, null, null, true);
    }

    public override Action? FindAction(string name) => name switch
    {
        nameof(OpenProtocolPage) => OpenProtocolPage,
        nameof(CloseAccount) => CloseAccount,
        _ => base.FindAction(name),
    };
}
