using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Desktop.Tests;

/// <summary>The desktop publisher's account: who hears a login and when, signing in and out, and what a restart remembers.</summary>
public class AccountStandInTests
{
    private static PublisherUser Started(PublisherStandInWorld world)
    {
        GameSDK.InitSunpath();
        world.Host.Step();
        return world.Sdk.Account.User ?? throw new InvalidOperationException("nobody was logged in at start-up");
    }

    private static List<string> Listen(DesktopAccount account)
    {
        var heard = new List<string>();
        account.LoginSucceeded += (user, mode) => heard.Add($"login {user.LoginType} {mode}");
        account.LoginFailed += (code, message, mode) => heard.Add($"fail {code} {mode}");
        return heard;
    }

    [Fact]
    public void AListenerAddedAfterTheLoginHearsItAtOnceAndEveryLoginAfterIt()
    {
        using var world = new PublisherStandInWorld();
        var early = Listen(world.Sdk.Account);
        var user = Started(world);
        Assert.Equal(new[] { "login Guest 1" }, early);

        var late = Listen(world.Sdk.Account);
        Assert.Equal(new[] { "login Guest 1" }, late); // told during the add, before any frame
        Assert.Equal(new[] { "login Guest 1" }, early); // not told again

        PublisherUser? signedIn = null;
        world.Sdk.Account.Login(PublisherLoginType.ThirdApp, u => signedIn = u, (c, m) => { });
        world.Host.Step();
        Assert.Equal(new PublisherUser(user.UserId, PublisherLoginType.ThirdApp), signedIn);
        Assert.Equal(new[] { "login Guest 1", "login ThirdApp 1" }, late);
        Assert.Equal(new[] { "login Guest 1", "login ThirdApp 1" }, early);
    }

    [Fact]
    public void ARemovedListenerHearsNoMore()
    {
        using var world = new PublisherStandInWorld();
        Started(world);
        var heard = new List<PublisherLoginType>();
        Action<PublisherUser, int> handler = (u, _) => heard.Add(u.LoginType);
        world.Sdk.Account.LoginSucceeded += handler;
        world.Sdk.Account.LoginSucceeded -= handler;
        world.Sdk.Account.Login(PublisherLoginType.Phone, _ => { }, (c, m) => { });
        world.Host.Step();

        Assert.Equal(new[] { PublisherLoginType.Guest }, heard);
    }

    [Fact]
    public void AfterAFailedStartUpLoginALateListenerHearsTheFailureAndNoLogin()
    {
        using var world = new PublisherStandInWorld();
        world.WritePublisherFile(PublisherFiles.Profile, "{ broken");
        GameSDK.InitSunpath();
        world.Host.Step();
        Assert.Null(world.Sdk.Account.User);

        Assert.Equal(new[] { "fail -1 1" }, Listen(world.Sdk.Account));
    }

    [Fact]
    public void SigningOutIsRememberedAcrossARestartUntilTheNextSignIn()
    {
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-account-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new PublisherStandInWorld(data))
            {
                Started(world);
                bool done = false;
                world.Sdk.Account.Logout(() => done = true);
                world.Host.Step();
                Assert.True(done);
                Assert.Null(world.Sdk.Account.User);
                Assert.Empty(Listen(world.Sdk.Account)); // signed out: nothing to tell
            }
            using (var world = new PublisherStandInWorld(data))
            {
                var heard = Listen(world.Sdk.Account);
                GameSDK.InitSunpath();
                world.Host.Step();
                Assert.Null(world.Sdk.Account.User);
                Assert.Empty(heard);

                world.Sdk.Account.Login(PublisherLoginType.Phone, _ => { }, (c, m) => { });
                world.Host.Step();
                Assert.Equal(new[] { "login Phone 1" }, heard);
            }
            using (var world = new PublisherStandInWorld(data))
            {
                // The profile keeps the kind of account, so the next start signs in with it again.
                Assert.Equal(PublisherLoginType.Phone, Started(world).LoginType);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(PublisherLoginType.Apple)]
    [InlineData((PublisherLoginType)7)]
    public void AKindOfSignInThatIsNotOfferedFailsAndLeavesThePlayerSignedIn(PublisherLoginType type)
    {
        using var world = new PublisherStandInWorld();
        Started(world);
        var heard = Listen(world.Sdk.Account);
        int? code = null;
        world.Sdk.Account.Login(type, _ => code = 0, (c, m) => code = c);
        world.Host.Step();

        Assert.Equal(DesktopAccount.NotOffered, code);
        Assert.Equal(new[] { "login Guest 1", $"fail {DesktopAccount.NotOffered} 1" }, heard);
        Assert.Equal(PublisherLoginType.Guest, world.Sdk.Account.User!.LoginType);
        Assert.Equal(1L, DesktopProfile.Section(DesktopProfile.Account)["login_type"]);
    }

    [Fact]
    public void TheShellsLoginCallsReachTheStandInAndAnswerInALaterFrame()
    {
        using var world = new PublisherStandInWorld();
        Started(world);
        var heard = new List<string>();
        Action<bool, int> done = (ok, value) => heard.Add($"{ok} {value}");

        SDKLogin.Login((int)PublisherLoginType.ThirdApp, done);
        Assert.Empty(heard); // answered in a later frame
        world.Host.Step(2);
        Assert.Equal((int)PublisherLoginType.ThirdApp, SDKLogin.LoginType());

        SDKLogin.Login((int)PublisherLoginType.Apple, done);
        world.Host.Step(2);
        SDKLogin.Logout(() => heard.Add("out"));
        world.Host.Step(2);

        Assert.Equal(new[] { "True 3", $"False {DesktopAccount.NotOffered}", "out" }, heard);
        Assert.Equal(0, SDKLogin.LoginType());
    }
}
