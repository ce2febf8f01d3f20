using Ashgrove.Engine.UI;
using Ashgrove.Shell.Engine;

namespace Ashgrove.Shell.Privacy;

/// <summary>Authorisation records: unbinding is offered only to a player signed in with another app's account.</summary>
public sealed class PIPThirdAppPage : PIPPage
{
    /// <summary>Shown when nothing can be unbound.</summary>
    public Text? tip;

    /// <summary>The unbind button.</summary>
    public Button? btn;

    public override void InnerShow()
    {
        base.InnerShow();
        var user = pages.TryGetValue(typeof(PIPSettingPage), out var page) ? ((PIPSettingPage)page).user : null;
        bool bound = user != null && user.LoginType == PublisherLoginType.ThirdApp;
        if (btn != null) btn.gameObject.SetActive(bound);
        if (tip != null) tip.gameObject.SetActive(!bound);
    }

    public void GoToUnBind() => GetPage<PIPUnBindPage>().Show(this);

    public override Action? FindAction(string name) => name == nameof(GoToUnBind) ? GoToUnBind : base.FindAction(name);
}
