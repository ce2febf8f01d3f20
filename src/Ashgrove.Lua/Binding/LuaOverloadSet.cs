/*
 * Presents several callables under one name as a single LuaCallable. Add fills the candidate list;
 * on a call, Invoke asks each candidate for a score against the Lua stack and hands the call to
 * the highest, or throws with a description of the arguments. A lone candidate is called without
 * scoring.
 */
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>All overloads of one member name; picks the best fit by argument count and kinds.</summary>
internal sealed class LuaOverloadSet : LuaCallable
{
    /// <summary>
    /// Order matters: when two candidates score the same, the earlier one is chosen.
    /// </summary>
    public readonly List<LuaCallable> Candidates = new();

    public override int ArgCount
    {
        get
        {
            // -1 stands for "no single count": an empty set gives it, and so do candidates taking
            // 1 and 2 arguments.
            int n = Candidates.Count == 0 ? -1 : Candidates[0].ArgCount;
            foreach (LuaCallable c in Candidates) if (c.ArgCount != n) return -1;
            return n;
        }
    }

    public override int ResultCount
    {
        get
        {
            int n = Candidates.Count == 0 ? -1 : Candidates[0].ResultCount;
            foreach (LuaCallable c in Candidates) if (c.ResultCount != n) return -1;
            return n;
        }
    }

    /// <summary>A second registration of the same signature replaces the first (classes may be registered twice).</summary>
    public void Add(LuaCallable c)
    {
        for (int i = 0; i < Candidates.Count; i++)
        {
            LuaCallable old = Candidates[i];
            // The closed generic type includes the result type, so two functions that differ just
            // in what they return are both kept.
            if (old.ArgCount == c.ArgCount && old.GetType() == c.GetType() && old.Signature.AsSpan().SequenceEqual(c.Signature))
            {
                Candidates[i] = c;
                return;
            }
        }
        Candidates.Add(c);
    }

    public override int Invoke(LuaState s, IntPtr L)
    {
        // With no rival there is nothing to rank, so a wrong argument is reported by the
        // candidate's own converters instead of the message below.
        if (Candidates.Count == 1) return Candidates[0].Invoke(s, L);
        int argc = lua_gettop(L);
        LuaCallable? best = null;
        int bestScore = -1;
        foreach (LuaCallable c in Candidates)
        {
            int score = c.Score(s, L, argc);
            // Starting from -1 with a strict comparison drops rejected candidates (-1), accepts a
            // score of 0 and lets the first of equals win.
            if (score > bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best == null) throw new LuaException($"{Name}: no overload takes ({DescribeArgs(L, argc)})");
        return best.Invoke(s, L);
    }

    private static string DescribeArgs(IntPtr L, int argc)
    {
        var names = new string[argc];
        for (int i = 0; i < argc; i++)
        {
            // Lua has one number type tag for both subtypes, so integers are named apart to show
            // why an overload did not fit.
            int t = lua_type(L, i + 1);
            names[i] = t == LUA_TNUMBER && lua_isinteger(L, i + 1) != 0 ? "integer" : LuaState.TypeName(t);
        }
        return string.Join(", ", names);
    }
}
