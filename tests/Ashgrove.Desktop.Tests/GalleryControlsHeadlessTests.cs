/*
 * Drives the gallery's dropdown and scrollbar without a window, checking that the log, the readout
 * and the caption agree before and after a language switch.
 */
using Ashgrove.Engine.UI;

namespace Ashgrove.Desktop.Tests;

public class GalleryControlsHeadlessTests
{
    private const string Panel = "Canvas/ControlsPanel";

    [Fact]
    public void APickedPlaceIsReadOutAndKeptWhenTheLanguageChanges()
    {
        using var world = new GalleryWorld();
        var dropdown = GalleryWorld.Get<Dropdown>(Panel + "/Dropdown");
        var readout = GalleryWorld.Get<Text>(Panel + "/Readout");
        Assert.Equal(12, dropdown.options.Count);
        Assert.Equal("选择：森林　滚动条：0.00", readout.text);

        world.Click(GalleryWorld.Centre(Panel + "/Dropdown"));
        Assert.True(dropdown.IsExpanded);
        // The item's object name holds its zero-based index and its caption in the current
        // language, so this path only works before the switch.
        world.Click(GalleryWorld.Centre(Panel + "/Dropdown/Dropdown List/Viewport/Content/Item 4: 峡谷"));
        Assert.Contains("gallery: dropdown 4 Canyon", world.LogLines);
        Assert.Equal("选择：峡谷　滚动条：0.00", readout.text);

        GalleryWorld.Get<Scrollbar>(Panel + "/Scrollbar").value = 0.25f;
        Assert.Contains("gallery: scrollbar 0.25", world.LogLines);
        world.Click(GalleryWorld.Centre("Canvas/Header/Language"));
        // The choice is kept by index: 4 stays selected while its caption changes from 峡谷 to
        // Canyon.
        Assert.Equal((4, "Canyon"), (dropdown.value, dropdown.captionText!.text));
        Assert.Equal("Choice: Canyon   Scrollbar: 0.25", readout.text);
        Assert.Empty(world.Errors);
    }
}
