namespace Ashgrove.ContentBuild;

/// <summary>One pack of the policy file, as written there.</summary>
internal sealed class PackRule
{
    public string name { get; set; } = "";

    /// <summary>Asset patterns relative to the assets folder.</summary>
    public string[] assets { get; set; } = [];

    /// <summary>Scene names (file names under scenes/ without ".scene").</summary>
    public string[] scenes { get; set; } = [];

    /// <summary>"None", "InScene" or "AllTime".</summary>
    public string cache { get; set; } = "None";

    /// <summary>Packs needed first; the manifest gets the complete list.</summary>
    public string[] dependencies { get; set; } = [];

    /// <summary>True: no package file; the assets ship as built-in resources and the manifest says so.</summary>
    public bool builtin { get; set; }
}
