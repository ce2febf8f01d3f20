/*
 * Checks List_int from a script: the comparer returns b - a, which sorts downwards, so 3, 1, 2
 * becomes 3, 2, 1 and item 0 is 3.
 */
namespace Ashgrove.Shell.Tests.Script;

public class ListIntTests
{
    [Fact]
    public void ScriptsBuildAndSortAnIntegerList()
    {
        using var world = new ScriptWorld();
        world.Run("""
            local l = List_int()
            l:Add(3) l:Add(1) l:Add(2)
            l:Sort(function(a, b) return b - a end)
            count, first = l.Count, l:get_Item(0)
            """);
        Assert.Equal(3, world.Global<int>("count"));
        Assert.Equal(3, world.Global<int>("first"));
    }
}
