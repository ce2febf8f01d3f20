/*
 * Builds the missing-library exception by hand, so its message can be checked on a machine where
 * Lua is installed; the install hint is checked only on Linux.
 */
namespace Ashgrove.Lua.Tests;

public class LibraryMissingTests
{
    [Fact]
    public void The_message_is_one_line_naming_what_was_tried_and_how_to_install()
    {
        var e = new LuaLibraryMissingException(["liblua5.3.so.0", "liblua5.3.so"]);
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains("liblua5.3.so.0", e.Message);
        if (OperatingSystem.IsLinux()) Assert.Contains("apt-get install liblua5.3-0", e.Message);
    }
}
