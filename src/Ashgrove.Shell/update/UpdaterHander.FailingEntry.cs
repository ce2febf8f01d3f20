using Ashgrove.Shell.Resource;

namespace Ashgrove.Shell.Update;

public sealed partial class UpdaterHander
{
    /// <summary>The pack the retry question is about; "" when it is about a loose file.</summary>
    public string FailingPack { get; private set; } = "";

    /// <summary>
    /// When the retry question is about a loose file: how many loose files are still to come, the
    /// failing one included; 0 for a pack. Loose files are named by hashed module keys, so a
    /// count is what the player can make sense of.
    /// </summary>
    public int FailingFiles { get; private set; }

    /// <summary>
    /// Names the entry the retry question is about: <see cref="LastInfo"/> gets its name, and
    /// <see cref="FailingPack"/> or <see cref="FailingFiles"/> what the screen shows for it.
    /// <paramref name="queued"/> is what is still to download besides it.
    /// </summary>
    public void SetFailingEntry(XFat.Entry entry, IEnumerable<XFat.EntryDiff> queued)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(queued);
        LastInfo = entry.name;
        if (entry.type == XFat.EntryType.Pack)
        {
            FailingPack = entry.name;
            FailingFiles = 0;
            return;
        }
        FailingPack = "";
        FailingFiles = 1 + queued.Count(d => d.type == XFat.EntryType.File && !ReferenceEquals(d.remote, entry));
    }
}
