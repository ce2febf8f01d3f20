using Ashgrove.Engine.Rendering;

namespace Ashgrove.Engine.UI;

/// <summary>
/// Shared, reference-counted copies of materials with a stencil state, so that every graphic at
/// the same mask depth shares one material. The draw list reads the state back with
/// <see cref="GetStencil"/>.
/// </summary>
public static class StencilMaterial
{
    private static State S => EngineWorld.Current.stencils;

    internal sealed class Entry
    {
        public required Material Base;
        public required Material Custom;
        public UIStencilState State;
        public int Count;
    }

    public static Material Add(Material baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask) =>
        Add(baseMat, stencilID, operation, compareFunction, colorWriteMask, 255, 255);

    public static Material Add(Material baseMat, int stencilID, StencilOp operation, CompareFunction compareFunction, ColorWriteMask colorWriteMask, int readMask, int writeMask)
    {
        ArgumentNullException.ThrowIfNull(baseMat);
        var state = new UIStencilState(stencilID, operation, compareFunction, readMask, writeMask, colorWriteMask);
        foreach (var e in S.Entries)
        {
            if (ReferenceEquals(e.Base, baseMat) && e.State == state)
            {
                e.Count++;
                return e.Custom;
            }
        }
        var custom = new Material(baseMat) { name = $"Stencil Id:{stencilID}, Op:{operation}, Comp:{compareFunction}, WriteMask:{writeMask}, ReadMask:{readMask}, ColorMask:{colorWriteMask} ({baseMat.name})" };
        custom.SetInt("_Stencil", stencilID);
        custom.SetInt("_StencilOp", (int)operation);
        custom.SetInt("_StencilComp", (int)compareFunction);
        custom.SetInt("_StencilReadMask", readMask);
        custom.SetInt("_StencilWriteMask", writeMask);
        custom.SetInt("_ColorMask", (int)colorWriteMask);
        S.Entries.Add(new Entry { Base = baseMat, Custom = custom, State = state, Count = 1 });
        S.States[custom] = state;
        return custom;
    }

    /// <summary>Gives back a material from <see cref="Add(Material, int, StencilOp, CompareFunction, ColorWriteMask, int, int)"/>; the last release drops it.</summary>
    public static void Remove(Material? customMat)
    {
        if (customMat is null) return;
        for (int i = 0; i < S.Entries.Count; i++)
        {
            var e = S.Entries[i];
            if (!ReferenceEquals(e.Custom, customMat)) continue;
            if (--e.Count == 0)
            {
                S.Entries.RemoveAt(i);
                S.States.Remove(customMat);
            }
            return;
        }
    }

    /// <summary>The stencil state a material draws with (none for a material not made here).</summary>
    public static UIStencilState GetStencil(Material? material) =>
        material is not null && S.States.TryGetValue(material, out var s) ? s : UIStencilState.None;

    internal static int Count => S.Entries.Count;

    /// <summary>One world's stencil materials.</summary>
    internal sealed class State
    {
        internal readonly List<Entry> Entries = new();
        internal readonly Dictionary<Material, UIStencilState> States = new(ReferenceEqualityComparer.Instance);
    }
}
