using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script;

/// <summary>
/// A component that forwards its object's engine callbacks to script functions, each called in
/// the method form with the script's entity table first. This one forwards start, destroy and the
/// animator state messages; <see cref="LuaBridgeApplication"/> and <see cref="LuaBridgeDragable"/> add more.
/// </summary>
public class LuaBridgeBase : Behaviour
{
    internal readonly LuaFunction?[] _luaBindFuncs = new LuaFunction?[(int)LuaBridgeFunc.Max];
    internal LuaTable? _luaEntity;

    /// <summary>
    /// Script function (type, object, entity, bindings) -> true, component. The type and every
    /// binding are checked before anything is attached, so a bad call leaves the object as it was.
    /// </summary>
    public static int Bind(LuaCallContext ctx)
    {
        if (ctx.ArgCount < 4) throw new LuaException($"LuaBridgeBase.Bind: 4 arguments expected, got {ctx.ArgCount}");
        long type = ctx.Get<long>(1);
        if (type < (long)LuaBridgeType.Base || type > (long)LuaBridgeType.Dragable)
            throw new LuaException($"LuaBridgeBase.Bind: bridge type {type} is out of range (0 to 2)");
        var target = ctx.Get<GameObject>(2) ?? throw new LuaException("LuaBridgeBase.Bind: the engine object is missing (nil or destroyed)");
        var entity = ctx.Get<LuaTable>(3);
        List<(int Index, LuaFunction? Function)>? bindings = null;
        if (entity != null) bindings = ReadBindings(ctx.Get<LuaTable>(4));

        LuaBridgeBase bridge = (LuaBridgeType)type switch
        {
            LuaBridgeType.Application => target.AddComponent<LuaBridgeApplication>(),
            LuaBridgeType.Dragable => target.AddComponent<LuaBridgeDragable>(),
            _ => target.AddComponent<LuaBridgeBase>(),
        };
        if (entity == null) bridge.Initilize(null, null);
        else bridge.Apply(entity, bindings!);
        ctx.Push(true);
        ctx.Push(bridge);
        return 2;
    }

    /// <summary>Sets the entity and fills the slots from a list of {index, function} pairs; a nil function empties its slot.</summary>
    public void Initilize(LuaTable? entity, LuaTable? bindings)
    {
        if (entity == null)
        {
            Log.Error("LuaComponent.Initilize: initilize with nil lua table");
            return;
        }
        Apply(entity, ReadBindings(bindings));
    }

    public void CallLuaBindFunc(int index)
    {
        var f = Slot(index);
        if (f != null) f.Call(_luaEntity!);
    }

    public void CallLuaBindFunc<A1>(int index, A1 a1)
    {
        var f = Slot(index);
        if (f != null) f.Call(_luaEntity!, a1);
    }

    public void CallLuaBindFunc<A1, A2>(int index, A1 a1, A2 a2)
    {
        var f = Slot(index);
        if (f != null) f.Call(_luaEntity!, a1, a2);
    }

    protected override void Start() => CallLuaBindFunc((int)LuaBridgeFunc.Begin);

    protected override void OnDestroy()
    {
        CallLuaBindFunc((int)LuaBridgeFunc.Destroy);
        for (int i = 0; i < _luaBindFuncs.Length; i++)
        {
            _luaBindFuncs[i]?.Dispose();
            _luaBindFuncs[i] = null;
        }
        _luaEntity?.Dispose();
        _luaEntity = null;
    }

    // Named messages sent by StateMachineBridge through the animator's object.
    internal void OnAnimatorStateEnter(AnimatorStateInfo info) => CallLuaBindFunc((int)LuaBridgeFunc.OnAnimatorStateEnter, (object)info);

    internal void OnAnimatorStateExit(AnimatorStateInfo info) => CallLuaBindFunc((int)LuaBridgeFunc.OnAnimatorStateExit, (object)info);

    private LuaFunction? Slot(int index)
    {
        if ((uint)index >= (uint)_luaBindFuncs.Length) return null;
        var f = _luaBindFuncs[index];
        return f == null || f.IsDisposed ? null : f;
    }

    private void Apply(LuaTable entity, List<(int Index, LuaFunction? Function)> bindings)
    {
        foreach (var (index, function) in bindings)
        {
            _luaBindFuncs[index]?.Dispose();
            _luaBindFuncs[index] = function;
        }
        _luaEntity?.Dispose();
        _luaEntity = entity;
    }

    // Raw reads only: this runs inside a script call.
    private static List<(int Index, LuaFunction? Function)> ReadBindings(LuaTable? list)
    {
        if (list == null) throw new LuaException("LuaBridgeBase.Initilize: the binding list must be a table");
        var result = new List<(int, LuaFunction?)>();
        int n = list.RawLength;
        for (int i = 1; i <= n; i++)
        {
            if (list.RawGet<object>(i) is not LuaTable pair)
                throw new LuaException($"LuaBridgeBase.Initilize: binding {i} is not a table");
            using (pair)
            {
                object? index = pair.RawGet<object>(1);
                if (index is not long slot || slot < 0 || slot >= (long)LuaBridgeFunc.Max)
                    throw new LuaException($"LuaBridgeBase.Initilize: binding {i} has index {index ?? "nil"}, outside 0 to 10");
                object? fn = pair.RawGet<object>(2);
                if (fn != null && fn is not LuaFunction)
                {
                    (fn as LuaRef)?.Dispose();
                    throw new LuaException($"LuaBridgeBase.Initilize: binding {i} holds neither a function nor nil");
                }
                result.Add(((int)slot, (LuaFunction?)fn));
            }
        }
        return result;
    }
}
