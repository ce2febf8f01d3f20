/*
 * Gives Lua scripts control of ScrollPool: its set-up, its scroll position and its layout hooks.
 * Register first describes the class, with lambdas that forward to the instance, and exposes it by
 * name. It then describes the nested Padding struct, which the padding property of the first
 * description hands to scripts.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class ScrollPoolLua
{
    public static void Register(LuaState lua)
    {
        // InitPool has two entries: without a target index it passes 0, for which SetListAtIndex
        // does nothing. The property setters and SetPadding only store values and move no cards. A
        // script that swaps prefab needs ReloadConfig and then InitPool to have cardSize measured
        // again, which overwrites a cardSize it set itself. The padding getter returns a copy, so
        // a changed margin counts once the struct is assigned back. GetCurView returns item
        // numbers: with 20 items, a pool of 5 and start 4, it gives 4 to 8.
        lua.Class<ScrollPool>("ScrollPool")
            .Base<Behaviour>()
            .Method("OnInitFinish", (ScrollPool p, Action? callback) => p.OnInitFinish(callback))
            .Method("InitPool", (ScrollPool p, int objNum, Action<int, GameObject>? initFunc) => p.InitPool(objNum, initFunc))
            .Method("InitPool", (ScrollPool p, int objNum, Action<int, GameObject>? initFunc, int targetIndex) => p.InitPool(objNum, initFunc, targetIndex))
            .Method("ReloadConfig", (ScrollPool p) => p.ReloadConfig())
            .Method("SetListPivot", (ScrollPool p) => p.SetListPivot())
            .Method("SetListAtIndex", (ScrollPool p, int index) => p.SetListAtIndex(index))
            .Method("GetTargetPos", (ScrollPool p, int index) => p.GetTargetPos(index))
            .Method("InitListSize", (ScrollPool p, int num) => p.InitListSize(num))
            .Method("GetStartIndex", (ScrollPool p) => p.GetStartIndex())
            .Method("GetCurView", (ScrollPool p) => p.GetCurView())
            .Method("InitCardPosAndName", (ScrollPool p, int index, GameObject card) => p.InitCardPosAndName(index, card))
            .Method("GetMaxPoolSize", (ScrollPool p) => p.GetMaxPoolSize())
            .Method("SetPadding", (ScrollPool p, int left, int right, int top, int bottom) => p.SetPadding(left, right, top, bottom))
            .Method("_RefreshList", (ScrollPool p) => p._RefreshList())
            .Property("scrollRect", p => p.scrollRect, (p, v) => p.scrollRect = v)
            .Property("scrollList", p => p.scrollList, (p, v) => p.scrollList = v)
            .Property("prefab", p => p.prefab, (p, v) => p.prefab = v)
            .Property("keepPrefab", p => p.keepPrefab, (p, v) => p.keepPrefab = v)
            .Property("padding", p => p.padding, (p, v) => p.padding = v)
            .Property("locationOffset", p => p.locationOffset, (p, v) => p.locationOffset = v)
            .Property("cardSize", p => p.cardSize, (p, v) => p.cardSize = v);
        ScriptTypes.Expose<ScrollPool>(lua, "ScrollPool");

        // The padding crosses by value so that scripts can read and write the field.
        lua.Class<ScrollPool.Padding>("ScrollPool.Padding")
            .Field("left", p => p.left, (ref ScrollPool.Padding p, int v) => p.left = v)
            .Field("right", p => p.right, (ref ScrollPool.Padding p, int v) => p.right = v)
            .Field("top", p => p.top, (ref ScrollPool.Padding p, int v) => p.top = v)
            .Field("bottom", p => p.bottom, (ref ScrollPool.Padding p, int v) => p.bottom = v);
    }
}
