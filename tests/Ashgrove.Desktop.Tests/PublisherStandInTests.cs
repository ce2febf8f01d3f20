using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Ashgrove.Desktop.Publisher;
using Ashgrove.Engine;
using Ashgrove.Shell.Engine;
using Ashgrove.Shell.Platform;
using Ashgrove.Shell.Publisher;

namespace Ashgrove.Desktop.Tests;

public class PublisherStandInTests
{
    // Positions of the overlays' buttons from the screen's centre.
    private static readonly Vector2 RewardClose = new(520, 300);
    /// <summary>
    /// Click adds the screen's centre to these offsets: (520, -300) becomes the pointer position
    /// (640 + 520, 360 - 300) = (1160, 60).
    /// </summary>
    private static readonly Vector2 RewardSkip = new(520, -300);
    /// <summary>
    /// The three verification buttons share one row, 240 units apart, which puts the pointer at x =
    /// 400, 640 and 880 with y = 280.
    /// </summary>
    private static readonly Vector2 VerifyAdult = new(-240, -80);
    private static readonly Vector2 VerifyMinor = new(0, -80);
    private static readonly Vector2 VerifyFail = new(240, -80);
    private static readonly Vector2 AgreementClose = new(0, -270);

    /// <summary>
    /// Returns an ad that has had its frames to load, with a list that its callbacks keep filling
    /// after this method returns. Tests compare the whole list, so a missing, repeated or misplaced
    /// callback fails them, and so does a load failure.
    /// </summary>
    private static (RewardAd Ad, List<string> Got) LoadedRewardAd(PublisherStandInWorld world)
    {
        var got = new List<string>();
        var ad = new GameObject("Ads").AddComponent<RewardAd>();
        // The handlers are set before the first Step, because loading happens within those frames
        // and an earlier answer would go unrecorded.
        ad.onAdShow = () => got.Add("show");
        ad.onAdComplete = () => got.Add("complete");
        ad.onAdClose = earned => got.Add($"close {earned}");
        ad.onAdFailedToShow = () => got.Add("failedToShow");
        ad.onAdFailedToLoad = (code, message) => got.Add($"failedToLoad {code}");
        world.Host.Step(3); // start, load in the next frame
        return (ad, got);
    }

    /// <summary>
    /// Follows one video from start to finish: the reward is reported when the countdown ends,
    /// while the overlay stays up until the player closes it.
    /// </summary>
    [Fact]
    public void TheRewardVideoCountsDownToTheRewardAndTheCloseButtonEndsIt()
    {
        using var world = new PublisherStandInWorld();
        var (ad, got) = LoadedRewardAd(world);
        Assert.True(ad.IsLoaded());

        ad.Watch();
        // Kept in a variable so that the same overlay can be asked again once the countdown has
        // run.
        var overlay = world.Sdk.Ads.LastAd!.Overlay!;
        world.Host.Step(2);
        Assert.Equal(new[] { "show" }, got);
        Assert.False(overlay.Completed);

        // 305 frames on top of the two above, 307 since Watch, by which time the countdown must be
        // over.
        world.Host.Step(60 * 5 + 5);
        Assert.True(overlay.Completed);
        Assert.Equal(new[] { "show", "complete", "close True" }, got);
        Assert.NotNull(GameObject.Find("RewardVideo")); // the player reads the reward, then closes

        world.Click(RewardClose);
        world.Host.Step();
        // The list is the same as before the click: closing after completion only removes the
        // overlay, and the close callback is not raised a second time.
        Assert.Equal(new[] { "show", "complete", "close True" }, got);
        Assert.Null(GameObject.Find("RewardVideo"));
        Assert.False(ad.IsLoaded()); // a verified video drops the ad; the scripts load the next one
    }

    /// <summary>
    /// Thirty frames fall far short of the 307 that the countdown test allows, so the close click
    /// lands while the video is still running. The game then hears failedToShow, and neither
    /// complete nor close.
    /// </summary>
    [Fact]
    public void ClosingBeforeTheEndEarnsNothing()
    {
        using var world = new PublisherStandInWorld();
        var (ad, got) = LoadedRewardAd(world);
        ad.Watch();
        world.Host.Step(30);

        world.Click(RewardClose);
        world.Host.Step(); // the queued script call runs in the next frame

        Assert.Equal(new[] { "show", "failedToShow" }, got);
        Assert.Null(GameObject.Find("RewardVideo"));
    }

    /// <summary>
    /// Skipping differs from closing early: no callback follows "show", not even failedToShow, and
    /// the ad is disposed and no longer loaded.
    /// </summary>
    [Fact]
    public void SkippingEndsTheVideoWithoutTheRewardAndDropsTheAd()
    {
        using var world = new PublisherStandInWorld();
        var (ad, got) = LoadedRewardAd(world);
        ad.Watch();
        world.Host.Step(30);

        world.Click(RewardSkip);
        // 360 frames, longer than the countdown test needs for its reward, so a countdown that
        // survived the skip would add its entries to the list before the check.
        world.Host.Step(60 * 6);

        Assert.Equal(new[] { "show" }, got);
        Assert.False(ad.IsLoaded());
        Assert.True(world.Sdk.Ads.LastAd!.Disposed);
        Assert.Null(GameObject.Find("RewardVideo"));
    }

    [Fact]
    public void ASlotIdThatIsNotNineDigitsFailsToLoad()
    {
        using var world = new PublisherStandInWorld();
        var got = new List<string>();
        var ad = new GameObject("Ads").AddComponent<RewardAd>();
        // Set before the first Step, since the component reads the id when it loads in the
        // following frames.
        ad.adUnitId = "12ab";
        ad.onAdFailedToLoad = (code, message) => got.Add($"{code} {message}");
        world.Host.Step(3);

        Assert.Equal(new[] { $"{DesktopRewardVideoAd.InvalidSlot} invalid ad slot id '12ab'" }, got);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Each row clicks one button and then checks two things: which global handlers ran, and what a
    /// later device check answers. For "minor" the click yields "success False" followed by a
    /// playtime entry, and the device check gives adult = false, verified = true.
    /// </summary>
    [Theory]
    [InlineData("adult", true, true)]
    [InlineData("minor", true, false)]
    [InlineData("fail", false, false)]
    public void TheRealNameChoiceReachesTheHandlersAndAnswersTheDeviceCheck(string choice, bool verified, bool adult)
    {
        using var world = new PublisherStandInWorld();
        var realName = world.Sdk.RealName;
        var got = new List<string>();
        realName.GlobalSuccessHandler = isAdult => got.Add($"success {isAdult}");
        realName.GlobalFailHandler = (code, message) => got.Add($"fail {code}");
        realName.PlayTimeHandler = r => got.Add($"playtime {r.CanPlayTime} {r.AutoPopup}");

        realName.StartVerification();
        world.Host.Step();
        // The discard arm serves "fail", here and in the expected values below, so a new choice
        // needs its own arm in both switches or it silently tests the fail button.
        world.Click(choice switch { "adult" => VerifyAdult, "minor" => VerifyMinor, _ => VerifyFail });

        // Only a minor gets a playtime entry, and it must come after the success entry because the
        // arrays are compared in order.
        var expected = choice switch
        {
            "adult" => new[] { "success True" },
            "minor" => new[] { "success False", $"playtime {DesktopRealName.MinorPlayTime} False" },
            _ => new[] { $"fail {DesktopRealName.FailureCode}" },
        };
        Assert.Equal(expected, got);
        Assert.Null(GameObject.Find("RealNameVerification"));

        (bool, bool)? answer = null;
        // An error would leave the answer null and fail the comparison. The "fail" row therefore
        // also shows that an unverified device is a normal answer of (false, false), not an error.
        realName.GetDeviceRealNameVerifiedInfo((a, v) => answer = (a, v), (code, message) => answer = null);
        world.Host.Step();
        Assert.Equal((adult, verified), answer);
    }

    [Fact]
    public void AnUnreadableVerificationRecordFailsTheDeviceCheck()
    {
        using var world = new PublisherStandInWorld();
        world.WritePublisherFile(PublisherFiles.State, "{ not json");
        int? failure = null;

        world.Sdk.RealName.GetDeviceRealNameVerifiedInfo((a, v) => failure = 0, (code, message) => failure = code);
        world.Host.Step();

        Assert.Equal(DesktopRealName.FailureCode, failure);
    }

    /// <summary>
    /// Two worlds run one after the other on the same folder, as two starts of the game would: the
    /// install id must come back from disk, while the session id must be new.
    /// </summary>
    [Fact]
    public void StartUpReportsASessionIdAndKeepsTheInstallIdAcrossRuns()
    {
        // The test names the folder itself because it has to outlive the first world; the finally
        // block removes it even when an assertion fails.
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-publisher-" + Guid.NewGuid().ToString("N"));
        try
        {
            string installId;
            string firstSession;
            using (var world = new PublisherStandInWorld(data))
            {
                PublisherUser? user = null;
                // Subscribed before InitSunpath, so the login raised during start-up is not
                // missed.
                world.Sdk.Account.LoginSucceeded += (u, mode) => user = u;
                GameSDK.InitSunpath();
                world.Host.Step();

                firstSession = world.Sdk.SsID;
                Assert.Matches("^[0-9a-f]{32}$", firstSession);
                Assert.True(Log.Memory.Contains($"Sunpath InitSuccess SsID({firstSession})"));
                installId = world.Sdk.State.InstallId;
                // PublisherUser is compared by value here: a first start logs in a guest whose
                // user id is the install id.
                Assert.Equal(new PublisherUser(installId, PublisherLoginType.Guest), user);
            }
            using (var world = new PublisherStandInWorld(data))
            {
                GameSDK.InitSunpath();
                world.Host.Step();
                Assert.Equal(installId, world.Sdk.State.InstallId);
                Assert.NotEqual(firstSession, world.Sdk.SsID);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A cut-off state file must end in a logged failure with code -1, not in an exception thrown
    /// out of InitSunpath or the frame.
    /// </summary>
    [Fact]
    public void AnUnreadableStateFailsTheStartUp()
    {
        using var world = new PublisherStandInWorld();
        world.WritePublisherFile(PublisherFiles.State, "[1, 2");
        GameSDK.InitSunpath();
        world.Host.Step();

        Assert.Contains(Log.Memory.Entries, e => e.Message.StartsWith("Init Fail errCode = -1, errMessage = ", StringComparison.Ordinal));
        Assert.Equal("", world.Sdk.SsID);
    }

    /// <summary>
    /// No frame is stepped between the calls and the read, so each event has to be in the file by
    /// the time its call returns. Parsing line by line also proves that each line is a complete
    /// JSON object.
    /// </summary>
    [Fact]
    public void EventsAndPurchasesAreAppendedAsJsonLines()
    {
        using var world = new PublisherStandInWorld();
        GameSDK.EventTrack("level_start", "{\"level\":3}");
        // Parameters that do not parse are kept as a plain string instead of being dropped,
        // whereas valid ones are stored as nested JSON, as with level 3 above.
        GameSDK.EventTrack("odd", "not json");
        GameSDK.EventPurchase("gem", "宝石", "g1", 2, "wechat", "CNY", 600, true);

        var lines = File.ReadAllLines(world.PublisherFile(PublisherFiles.EventLog)).Select(l => JsonNode.Parse(l)!.AsObject()).ToList();
        Assert.Equal(3, lines.Count);
        Assert.Equal("level_start", (string?)lines[0]["name"]);
        Assert.Equal(3, (int?)lines[0]["params"]!["level"]);
        Assert.Equal(PhoneUtility.DeviceUDID(), (string?)lines[0]["user_id"]);
        Assert.Equal("not json", (string?)lines[1]["params"]);
        Assert.Equal("purchase", (string?)lines[2]["kind"]);
        Assert.Equal(600, (int?)lines[2]["params"]!["currency_amount"]);
        Assert.Equal("宝石", (string?)lines[2]["params"]!["content_name"]);
    }

    /// <summary>
    /// The second argument of GetAbConfig is the fallback, returned when the file or the key is
    /// missing. The file is rewritten twice within one world, so its values must not be fixed at
    /// start-up.
    /// </summary>
    [Fact]
    public void AbValuesComeFromTheDataFolderFileWhileTheGameRuns()
    {
        using var world = new PublisherStandInWorld();
        Assert.Equal("a", GameSDK.GetAbConfig("shop", "a"));

        world.WritePublisherFile(PublisherFiles.AbConfig, """{ "shop": "b", "slots": 3 }""");
        Assert.Equal("b", GameSDK.GetAbConfig("shop", "a"));
        // The file holds the number 3; callers receive it as text.
        Assert.Equal("3", GameSDK.GetAbConfig("slots", "0"));
        Assert.Equal("x", GameSDK.GetAbConfig("other", "x"));

        world.WritePublisherFile(PublisherFiles.AbConfig, "{ broken");
        // A broken file leads back to the caller's fallback "a", not to the "b" that was read
        // last, and leaves a warning in the log.
        Assert.Equal("a", GameSDK.GetAbConfig("shop", "a"));
        Assert.Contains(Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith($"Publisher: {PublisherFiles.AbConfig} could not be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asks for device and account data, edits the profile on disk and asks again, then breaks the
    /// file, so one world covers the default, the changed and the unreadable profile.
    /// </summary>
    [Fact]
    public void PersonalInformationComesFromTheProfile()
    {
        using var world = new PublisherStandInWorld();
        IReadOnlyDictionary<string, object?>? device = null;
        IReadOnlyDictionary<string, object?>? account = null;
        world.Sdk.DeviceInfo.QueryPrivacyInfo(d => device = d, (c, m) => { });
        world.Sdk.Account.QueryAccountInfo(d => account = d, (c, m) => { });
        Assert.Null(device); // answered in a later frame
        world.Host.Step();

        Assert.Equal(Application.productName, device!["app_name"]);
        Assert.IsType<long>(device["tz_name"]);
        Assert.IsType<long>(account!["register_time"]);
        Assert.False(account.ContainsKey("identify_code")); // nothing held under an empty value
        Assert.True(File.Exists(world.PublisherFile(PublisherFiles.Profile)));

        var profile = JsonNode.Parse(File.ReadAllText(world.PublisherFile(PublisherFiles.Profile)))!.AsObject();
        profile["account"]!["mobile"] = "13800000000";
        world.WritePublisherFile(PublisherFiles.Profile, profile.ToJsonString());
        // The same world is asked again without a restart, so the new number can only appear if
        // the query takes up the edited file.
        world.Sdk.Account.QueryAccountInfo(d => account = d, (c, m) => { });
        world.Host.Step();
        Assert.Equal("13800000000", account["mobile"]);

        world.WritePublisherFile(PublisherFiles.Profile, "{");
        int? failure = null;
        world.Sdk.DeviceInfo.QueryPrivacyInfo(d => { }, (c, m) => failure = c);
        world.Host.Step();
        Assert.Equal(-1, failure);
    }

    /// <summary>
    /// The steps build on each other: a guest has nothing to unbind, a login of another type can be
    /// unbound back to guest, and closing then erases the identity data.
    /// </summary>
    [Fact]
    public void OnlyAnotherAppsAccountCanBeUnboundAndClosingForgetsThePlayer()
    {
        using var world = new PublisherStandInWorld();
        GameSDK.InitSunpath();
        world.Host.Step();
        int? code = null;
        world.Sdk.Account.Unbind(u => code = 0, (c, m) => code = c);
        world.Host.Step();
        Assert.Equal(DesktopAccount.NothingToUnbind, code);

        // Type 3 replaces the guest login that the first Unbind refused. The identity code is
        // stored as well, so that its absence after CloseAccount means something.
        DesktopProfile.Set(DesktopProfile.Account, "login_type", 3);
        DesktopProfile.Set(DesktopProfile.Account, "identify_code", "110101199001011234");
        world.Sdk.Account.LogIn();
        PublisherUser? after = null;
        world.Sdk.Account.Unbind(u => after = u, (c, m) => { });
        world.Host.Step();
        Assert.Equal(PublisherLoginType.Guest, after!.LoginType);

        string? closed = null;
        world.Sdk.Account.CloseAccount(m => closed = m, (c, m) => { });
        world.Host.Step();
        Assert.NotNull(closed);
        Assert.False(DesktopProfile.Section(DesktopProfile.Account).ContainsKey("identify_code"));
        Assert.Equal("", world.Sdk.State.InstallId);
    }

    /// <summary>
    /// Covers both sources of a page's text: a file in the agreements folder, shown word for word,
    /// and a page without a file, whose text names the file that belongs there.
    /// </summary>
    [Fact]
    public void AgreementPagesShowTheirTextInAScrollableOverlayUntilClosed()
    {
        using var world = new PublisherStandInWorld();
        var agreements = world.Sdk.Agreements;
        Directory.CreateDirectory(world.PublisherFile("agreements"));
        // Two hundred lines make the content taller than the view, which the height comparison
        // below relies on.
        var longText = string.Join("\n", Enumerable.Range(1, 200).Select(i => $"第{i}条 clause {i}"));
        File.WriteAllText(Path.Combine(world.PublisherFile("agreements"), DesktopAgreements.PrivacyPolicy + ".txt"), longText);

        agreements.OpenPrivacyPolicy();
        world.Host.Step();
        var text = agreements.Scroll!.content!.GetComponent<Ashgrove.Engine.UI.Text>()!;
        Assert.Equal(longText, text.text);
        Assert.True(agreements.Scroll.content.rect.height > agreements.Scroll.viewRect.rect.height);

        // Click steps two frames itself, so the overlay can be looked for straight away.
        world.Click(AgreementClose);
        Assert.Null(GameObject.Find("Agreement"));

        agreements.OpenUserAgreement();
        Assert.Contains(DesktopAgreements.UserAgreement + ".txt", agreements.Scroll!.content!.GetComponent<Ashgrove.Engine.UI.Text>()!.text);
    }

    /// <summary>
    /// The choice is made in one world through the shared service and read in a second one that
    /// never sets it, so it must have travelled through the data folder.
    /// </summary>
    [Fact]
    public void PersonalisedAdsChoiceIsRemembered()
    {
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-publisher-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new PublisherStandInWorld(data))
            {
                PublisherServices.Sdk!.Ads.BlockPersonalizedAds(true);
                Assert.True(world.Sdk.Ads.PersonalizedAdsBlocked);
            }
            using (var world = new PublisherStandInWorld(data))
            {
                Assert.True(world.Sdk.Ads.PersonalizedAdsBlocked);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void CrashReportsCarryTheApplicationAndUserIdsAndStayInTheDataFolder()
    {
        using var world = new PublisherStandInWorld();
        GameSDK.InitVantle(false);

        // Report returns the path of the file it wrote, so the test can read it at once without
        // stepping a frame.
        var path = world.Crash.Report(new InvalidOperationException("boom"), fatal: true)!;

        Assert.Equal(Path.Combine(world.Data, DesktopCrashReporter.Folder), Path.GetDirectoryName(path));
        var report = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal(PublisherSettings.CrashAppId(), (string?)report["app_id"]);
        Assert.Equal(PhoneUtility.DeviceUDID(), (string?)report["user_id"]);
        Assert.Equal("boom", (string?)report["message"]);
        Assert.True((bool)report["fatal"]!);
    }

    /// <summary>
    /// With an id of the wrong form, Report returns null rather than throwing, and not even the
    /// report folder is created.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("a1b2c3d4e")]
    [InlineData("../../../x")]
    public void AMalformedApplicationIdTurnsReportsOff(string appId)
    {
        using var world = new PublisherStandInWorld();
        world.Crash.Init(appId);

        Assert.Null(world.Crash.Report(new InvalidOperationException("boom"), fatal: false));
        Assert.False(Directory.Exists(Path.Combine(world.Data, DesktopCrashReporter.Folder)));
    }
}
