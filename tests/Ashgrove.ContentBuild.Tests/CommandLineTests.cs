namespace Ashgrove.ContentBuild.Tests;

public class CommandLineTests : ContentFixture
{
    [Fact]
    public void Build_is_quiet_on_success_and_exits_non_zero_with_the_reason_on_bad_input()
    {
        Write("scripts/auto_update.lua", "function main() end\n");
        var ok = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(["build", Source, Output()], ok));
        Assert.Equal("", ok.ToString());
        Assert.True(File.Exists(Path.Combine(Output(), "StreamingAssets", "fat")));

        Write("packs.json", "nonsense");
        var bad = new StringWriter();
        Assert.Equal(Program.ExitBadInput, Program.Run(["build", Source, Output()], bad));
        Assert.StartsWith("content build: error: packs.json: not a valid pack policy", bad.ToString());

        var usage = new StringWriter();
        Assert.Equal(Program.ExitUsage, Program.Run(["build", Source], usage));
        Assert.Contains("usage: ContentBuild build <source> <output>", usage.ToString());
        Assert.Equal(Program.ExitUsage, Program.Run(["build", Source, Output(), "--fast"], new StringWriter()));
    }

    [Fact]
    public void Long_builds_report_progress_in_tenths()
    {
        for (int i = 0; i < 20; i++) Write($"scripts/m{i:D2}.lua", $"return {i}\n");
        var progress = new StringWriter();

        new ContentBuilder(Source, Output()) { Progress = progress, ProgressThreshold = 10 }.Build();

        var lines = progress.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(20, lines.Length);
        Assert.Equal("content build: reading 10% (2/20 files)", lines[0]);
        Assert.Equal("content build: writing 100% (20/20 files)", lines[^1]);
    }
}
