namespace Ashgrove.ContentBuild;

/// <summary>A percentage line per tenth of a long phase; nothing for short ones, so small builds stay quiet.</summary>
internal sealed class BuildProgress
{
    private readonly TextWriter? writer;
    private readonly string label;
    private readonly int total;
    private int done;
    private int lastTenth;

    public BuildProgress(TextWriter? writer, string label, int total, int threshold)
    {
        this.writer = total >= threshold ? writer : null;
        this.label = label;
        this.total = total;
    }

    public void Step(int count = 1)
    {
        done += count;
        if (writer == null || total == 0) return;
        int tenth = (int)Math.Min(10, done * 10L / total);
        if (tenth <= lastTenth) return;
        lastTenth = tenth;
        writer.WriteLine($"content build: {label} {tenth * 10}% ({done}/{total} files)");
    }
}
