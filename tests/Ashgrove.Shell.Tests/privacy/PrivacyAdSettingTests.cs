/*
 * Checks that the ad page's toggle, the stored preference and the SDK stay in step. The stored
 * value means "block", so it is the opposite of the toggle: 1 is off, while 0 or no value is on.
 * Opening the page only reads the preference, whereas switching the toggle writes it and tells the
 * SDK.
 */
using Ashgrove.Engine;
using Ashgrove.Shell.Privacy;

namespace Ashgrove.Shell.Tests.Privacy;

public class PrivacyAdSettingTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Opening_the_page_shows_the_stored_choice_without_telling_the_sdk(int? stored, bool on)
    {
        using var world = new PrivacyWorld();
        // The null row leaves the key unset, to test the default.
        if (stored is { } v) PlayerPrefs.SetInt(PIPAdSettingPage.BlockKey, v);
        var page = PIPPage.GetPage<PIPAdSettingPage>();

        page.Show(world.OpenSettings());

        Assert.Equal(on, page.toggle!.isOn);
        Assert.Empty(world.Sdk.Calls);
        // The knob sits at the side of the state.
        var knob = (Ashgrove.Engine.UI.RectTransform)page.toggle.graphic!.transform.Find("Dot")!;
        // An anchor of 1 puts the knob at the right and 0 at the left.
        Assert.Equal(on ? 1f : 0f, knob.anchorMin.X);
        page.toggle.isOn = !on;
        Assert.Equal(on ? 0f : 1f, knob.anchorMin.X);
    }

    [Fact]
    public void Switching_tells_the_sdk_and_the_choice_survives_a_restart()
    {
        // Both worlds use this folder, so the second one can read what the first saved. The random
        // name keeps runs apart.
        var data = Path.Combine(Path.GetTempPath(), "ashgrove-pip-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var world = new PrivacyWorld(dataFolder: data))
            {
                var page = PIPPage.GetPage<PIPAdSettingPage>();
                page.Show(world.OpenSettings());
                page.toggle!.isOn = false;
                Assert.Equal(1, PlayerPrefs.GetInt(PIPAdSettingPage.BlockKey));
                page.toggle.isOn = true;
                page.toggle.isOn = false;
                // Switching off sends True, because the SDK is told whether to block.
                Assert.Equal(["Ads.BlockPersonalizedAds True", "Ads.BlockPersonalizedAds False", "Ads.BlockPersonalizedAds True"], world.Sdk.Calls);
                // Showing again must not stack a second listener.
                page.Close();
                page.Show(world.Settings);
                page.toggle.isOn = true;
                // Three calls came before and one switch adds one; a doubled listener would make
                // five.
                Assert.Equal(4, world.Sdk.Calls.Count);
                // Leaves the choice off before saving, the state the second world must find.
                page.toggle.isOn = false;
                PlayerPrefs.Save();
            }
            using (var world = new PrivacyWorld(dataFolder: data))
            {
                var page = PIPPage.GetPage<PIPAdSettingPage>();
                page.Show(world.OpenSettings());
                Assert.False(page.toggle!.isOn);
                Assert.Empty(world.Sdk.Calls);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
