namespace Ashgrove.Shell.Privacy;

/// <summary>Confirms revoking the binding to another app's account.</summary>
public sealed class PIPUnBindPage : PIPPage
{
    public void UnBind() => GetPage<PIPSettingPage>().CallUnBind();

    public override Action? FindAction(string name) => name == nameof(UnBind) ? UnBind : base.FindAction(name);
}
