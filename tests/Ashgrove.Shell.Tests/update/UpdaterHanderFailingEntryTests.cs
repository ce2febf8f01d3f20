/*
 * Checks how SetFailingEntry turns a failed entry and the queue still to download into the three
 * values the retry question needs: the entry's name, a pack name and a count of loose files.
 */
using Ashgrove.Shell.Resource;
using Ashgrove.Shell.Update;

namespace Ashgrove.Shell.Tests.Update;

public class UpdaterHanderFailingEntryTests
{
    private static XFat.EntryDiff Diff(XFat.Entry e) => new() { type = e.type, remote = e };

    [Fact]
    public void The_retry_question_names_a_pack_or_counts_the_loose_files_still_to_come()
    {
        var script = new XFat.File { name = "0123456789abcdef0123456789abcdef", checksum = 1 };
        var other = new XFat.File { name = "fedcba9876543210fedcba9876543210", checksum = 2 };
        var pack = new XFat.Pack { name = "battle", checksum = 3 };
        var h = new UpdaterHander();

        h.SetFailingEntry(pack, [Diff(other)]);
        Assert.Equal(("battle", "battle", 0), (h.LastInfo, h.FailingPack, h.FailingFiles));

        // A failed entry goes to the back of the queue: still to come, but counted once.
        h.SetFailingEntry(script, [Diff(pack), Diff(other), Diff(script)]);
        // The queue holds one pack and two files; the pack is not counted, and script is already
        // in the queue, giving 2.
        Assert.Equal((script.name, "", 2), (h.LastInfo, h.FailingPack, h.FailingFiles));

        // With nothing queued the failed file itself still counts, giving 1.
        h.SetFailingEntry(script, []);
        Assert.Equal(("", 1), (h.FailingPack, h.FailingFiles));
    }
}
