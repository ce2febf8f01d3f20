using System.Text.Json;

namespace Ashgrove.ContentBuild;

/// <summary>The pack policy file: the packs to build, what each holds, how long it stays loaded and what it needs.</summary>
internal sealed class PackPolicy
{
    public const string FileName = "packs.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public PackRule[] packs { get; set; } = [];

    /// <summary>No file means no packs. A member the policy does not know is refused, so a typo is not silently dropped.</summary>
    public static PackPolicy Load(string path)
    {
        if (!File.Exists(path)) return new PackPolicy();
        PackPolicy? policy;
        try
        {
            policy = JsonSerializer.Deserialize<PackPolicy>(File.ReadAllBytes(path), Options);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException($"{FileName}: not a valid pack policy: {e.Message}", e);
        }
        if (policy == null) throw new ContentBuildException($"{FileName}: not a valid pack policy: the text is null");
        policy.packs ??= [];
        for (int i = 0; i < policy.packs.Length; i++)
        {
            var p = policy.packs[i] ?? throw new ContentBuildException($"{FileName}: pack #{i + 1} is null");
            p.name ??= "";
            p.assets ??= [];
            p.scenes ??= [];
            p.dependencies ??= [];
            p.cache ??= "None";
        }
        return policy;
    }
}
