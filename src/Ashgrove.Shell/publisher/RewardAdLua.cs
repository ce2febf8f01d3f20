/*
 * Binds the RewardAd component to a Lua state under the name "RewardAd", with Behaviour as its
 * base class. The chain pairs each script name with a small lambda that calls the component's own
 * member, so no state is kept here. The type is then passed to ScriptTypes.Expose under the same
 * name.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Publisher;

public static class RewardAdLua
{
    public static void Register(LuaState lua)
    {
        // The text setters store "" when given null, while the on... setters pass null through,
        // which lets a handler be cleared.
        lua.Class<RewardAd>("RewardAd")
            .Base<Behaviour>()
            .Method("IsLoaded", (RewardAd r) => r.IsLoaded())
            .Method("Watch", (RewardAd r) => r.Watch())
            .Method("WatchWithScene", (RewardAd r, string sceneName) => r.WatchWithScene(sceneName))
            .Method("CreateAndLoadRewardedAd", (RewardAd r) => r.CreateAndLoadRewardedAd())
            .Property("adUnitId", r => r.adUnitId, (r, v) => r.adUnitId = v ?? "")
            .Property("adPlacement", r => r.adPlacement, (r, v) => r.adPlacement = v ?? "")
            .Property("rewardAmount", r => r.rewardAmount, (r, v) => r.rewardAmount = v)
            .Property("rewardName", r => r.rewardName, (r, v) => r.rewardName = v ?? "")
            .Property("onAdLoaded", r => r.onAdLoaded, (r, v) => r.onAdLoaded = v)
            .Property("onAdFailedToLoad", r => r.onAdFailedToLoad, (r, v) => r.onAdFailedToLoad = v)
            .Property("onAdShow", r => r.onAdShow, (r, v) => r.onAdShow = v)
            .Property("onAdFailedToShow", r => r.onAdFailedToShow, (r, v) => r.onAdFailedToShow = v)
            .Property("onAdComplete", r => r.onAdComplete, (r, v) => r.onAdComplete = v)
            .Property("onAdClose", r => r.onAdClose, (r, v) => r.onAdClose = v)
            .Property("onEarnedReward", r => r.onEarnedReward, (r, v) => r.onEarnedReward = v);
        ScriptTypes.Expose<RewardAd>(lua, "RewardAd");
    }
}
