/*
 * Turns a parsed pack policy and a scanned source tree into the list of packs to build. Resolve is
 * the way in: it indexes the rules by name, then takes them in name order, claims assets and
 * scenes for each pack and collects the names per cache type. Once all plans exist, a second pass
 * sets cache type and compression and lets Closure fill the dependency lists. The owner maps hold
 * the central rule that an asset or scene belongs to one pack at most. A broken rule throws
 * through Bad, so no half-filled layout is returned.
 */
using System.Text.RegularExpressions;
using Ashgrove.Shell.Resource;

namespace Ashgrove.ContentBuild;

/// <summary>
/// The pack policy applied to a source tree: which asset and scene goes into which pack, each
/// pack's cache type and compression from the policy record, and complete dependency lists.
/// Whatever no pack takes ships as a built-in resource.
/// </summary>
internal sealed partial class PackLayout
{
    private PackLayout()
    {
    }

    /// <summary>
    /// In ordinal order of their names, whatever order the policy lists them in. Packs marked
    /// builtin are here too, with the Resource location.
    /// </summary>
    public List<PackPlan> Packs { get; } = new();

    public List<AssetSource> UnpackedAssets { get; } = new();

    public List<SceneSource> UnpackedScenes { get; } = new();

    /// <summary>The record the cache types and compression come from.</summary>
    public BundleExtraCacheInfo CacheInfo { get; } = new();

    // Pack names become file names "{name}.{checksum}": one component, no dot.
    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex PackName();

    public static PackLayout Resolve(PackPolicy policy, SourceTree tree)
    {
        var layout = new PackLayout();
        // Ignores case so that "UI" and "ui" collide here, as their files would on a
        // case-insensitive disk.
        var rules = new Dictionary<string, PackRule>(StringComparer.OrdinalIgnoreCase);
        foreach (var rule in policy.packs)
        {
            if (!PackName().IsMatch(rule.name))
                throw Bad($"pack name '{rule.name}' must be letters, digits, '_' or '-' (it becomes a file name)");
            if (!rules.TryAdd(rule.name, rule)) throw Bad($"two packs are named '{rule.name}' (pack names ignore case)");
        }

        // Keyed by lower-case path, which SourceTree keeps unique, so an ordinal comparer is
        // enough.
        var assetOwner = new Dictionary<string, PackPlan>(StringComparer.Ordinal);
        var sceneOwner = new Dictionary<string, PackPlan>(StringComparer.Ordinal);
        var scenesByName = tree.Scenes.ToDictionary(s => s.Name, StringComparer.Ordinal);
        var notCache = new List<string>();
        var inScene = new List<string>();
        var allTime = new List<string>();
        // Name order makes the plans, the cache lists and the pack named first in a conflict
        // message independent of the policy's own order.
        foreach (var rule in policy.packs.OrderBy(r => r.name, StringComparer.Ordinal))
        {
            var plan = new PackPlan(rule.name, rule.builtin ? XFat.Location.Resource : XFat.Location.Streaming);
            (rule.cache switch
            {
                "None" => notCache,
                "InScene" => inScene,
                "AllTime" => allTime,
                _ => throw Bad($"pack '{rule.name}': cache must be \"None\", \"InScene\" or \"AllTime\", not \"{rule.cache}\""),
            }).Add(rule.name);

            foreach (var text in rule.assets)
            {
                var pattern = AssetPattern.Parse(text) ?? throw Bad($"pack '{rule.name}': asset pattern '{text}' must be a relative path inside {SourceTree.AssetsFolder}/");
                bool any = false;
                foreach (var asset in tree.Assets.Where(a => pattern.Matches(a.LowerPath)))
                {
                    // Set before the owner check, so a pattern whose matches were all taken by an
                    // earlier pattern of the same pack still counts as matching.
                    any = true;
                    if (assetOwner.TryGetValue(asset.LowerPath, out var owner))
                    {
                        // Patterns of one pack may overlap: the asset is added once and the repeat
                        // is skipped. Only a different pack is a conflict.
                        if (owner == plan) continue;
                        throw Bad($"{asset.File.Relative} is taken by two packs, '{owner.Name}' and '{plan.Name}'");
                    }
                    assetOwner[asset.LowerPath] = plan;
                    plan.Assets.Add(asset);
                }
                if (!any) throw Bad($"pack '{rule.name}': asset pattern '{text}' matches no asset");
            }
            foreach (var sceneName in rule.scenes)
            {
                // Case counts here: "main" does not find the scene "Main".
                if (!scenesByName.TryGetValue(sceneName, out var scene)) throw Bad($"pack '{rule.name}': no scene '{sceneName}' under {SourceTree.ScenesFolder}/");
                if (sceneOwner.TryGetValue(sceneName, out var owner))
                {
                    if (owner == plan) continue;
                    throw Bad($"scene '{sceneName}' is taken by two packs, '{owner.Name}' and '{plan.Name}'");
                }
                sceneOwner[sceneName] = plan;
                plan.Scenes.Add(scene);
            }
            // Assets were added pattern by pattern, so sorting removes the influence of the order
            // in which the policy lists patterns and scenes.
            plan.Assets.Sort((a, b) => string.CompareOrdinal(a.LowerPath, b.LowerPath));
            plan.Scenes.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            layout.Packs.Add(plan);
        }

        // Keep this order: the three lists are in place before ResetCompressToDefault runs, and
        // NotCompress is read only after it.
        layout.CacheInfo.NotCache = notCache.ToArray();
        layout.CacheInfo.CacheInScene = inScene.ToArray();
        layout.CacheInfo.CacheAllTime = allTime.ToArray();
        layout.CacheInfo.ResetCompressToDefault();
        var byName = layout.Packs.ToDictionary(p => p.Name, StringComparer.Ordinal);
        // Needs a pass of its own: if pack "a" depends on "b", "b" has no plan yet while "a" is
        // being filled, and Closure would refuse it.
        foreach (var plan in layout.Packs)
        {
            // A throwaway manifest entry, made so that SetupBundleCacheType decides the cache
            // type; only that value is read back.
            var entry = new XFat.Pack { name = plan.Name };
            XFat.SetupBundleCacheType(entry, layout.CacheInfo.CacheInScene, layout.CacheInfo.CacheAllTime);
            plan.CacheType = entry.cacheType;
            plan.Compress = !layout.CacheInfo.NotCompress.Contains(plan.Name);
            Closure(plan.Name, rules, byName, new List<string>(), plan.Dependencies);
        }

        layout.UnpackedAssets.AddRange(tree.Assets.Where(a => !assetOwner.ContainsKey(a.LowerPath)));
        layout.UnpackedScenes.AddRange(tree.Scenes.Where(s => !sceneOwner.ContainsKey(s.Name)));
        return layout;
    }

    // Post-order walk: a pack's own needs come before it, so the list is in loading order.
    private static void Closure(string name, Dictionary<string, PackRule> rules, Dictionary<string, PackPlan> plans, List<string> path, List<string> result)
    {
        path.Add(name);
        // Sorted and without repeats, so the resulting order depends on names alone.
        foreach (var dep in rules[name].dependencies.Distinct().Order(StringComparer.Ordinal))
        {
            // The rules ignore case but the plans do not, so a dependency written "UI" on a pack
            // named "ui" is refused here.
            if (!plans.ContainsKey(dep)) throw Bad($"pack '{name}' depends on '{dep}', which is not a pack of the policy");
            // The path runs from the starting pack to the current one. With a -> b -> c and c
            // needing b, "a" is skipped and the message shows "b -> c -> b".
            if (path.Contains(dep)) throw Bad($"pack dependencies form a cycle: {string.Join(" -> ", path.SkipWhile(p => p != dep))} -> {dep}");
            Closure(dep, rules, plans, path, result);
            // If a needs b and c, and b needs c, the walk adds c, then b, and skips the second c:
            // the result is c, b.
            if (!result.Contains(dep)) result.Add(dep);
        }
        // Without this, two packs sharing a dependency would look like a cycle: the shared one
        // would still be on the path when the second pack reaches it.
        path.RemoveAt(path.Count - 1);
    }

    private static ContentBuildException Bad(string message) => new($"{PackPolicy.FileName}: {message}");
}
