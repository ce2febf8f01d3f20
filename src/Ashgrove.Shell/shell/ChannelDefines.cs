using System.Reflection;

namespace Ashgrove.Shell.Shell;

/// <summary>The publisher channel's identifiers.</summary>
public static class ChannelDefines
{
    public const string DefaultRewardAdId = "102345678";

    public static string GetChannelID() => "kvmp";

    /// <summary>The reward-video slot (nine digits), a build setting (MSBuild property AshgroveRewardAdId).</summary>
    public static string GetRewardAdID()
    {
        foreach (var a in typeof(ChannelDefines).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == "Ashgrove.RewardAdId" && !string.IsNullOrWhiteSpace(a.Value)) return a.Value;
        }
        return DefaultRewardAdId;
    }

    /// <summary>This build has no channel name.</summary>
    public static string GetChannelName() => "";
}
