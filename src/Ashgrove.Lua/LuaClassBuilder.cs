using System.Runtime.CompilerServices;
using Ashgrove.Lua.Binding;
using Ashgrove.Lua.Conversion;

namespace Ashgrove.Lua;

/// <summary>
/// Lists the members scripts may use on a registered type. Lambdas are typed, so conversions are
/// chosen at registration; nothing is looked up by reflection when scripts call.
/// <code>
/// lua.Class&lt;Updater&gt;("Updater")
///    .Constructor(() =&gt; new Updater())
///    .Static("HasInner", (string name) =&gt; Updater.HasInner(name))
///    .Method("Clear", (Updater u) =&gt; u.Clear())
///    .Property("httpTimeout", u =&gt; u.httpTimeout, (u, v) =&gt; u.httpTimeout = v);
/// </code>
/// Overloads: register the same name again with other parameter types; the call picks by
/// argument count, then by kind (integer, number, string, boolean, table, function, userdata type).
/// The Static, Method and Constructor overloads per arity are generated (LuaClassBuilder.Members.g.cs).
/// </summary>
public sealed partial class LuaClassBuilder<T>
{
    private readonly LuaState _state;
    private readonly LuaClassInfo _info;

    internal LuaClassBuilder(LuaState state, LuaClassInfo info)
    {
        _state = state;
        _info = info;
        if (typeof(T).IsValueType && !typeof(T).IsEnum && !typeof(T).IsPrimitive && info.ReadBoxed == null)
        {
            if (RuntimeHelpers.IsReferenceOrContainsReferences<T>())
                throw new NotSupportedException($"{typeof(T).Name}: only unmanaged structs cross by value");
            state.Classes.SetValueInfo(LuaValueTypeId<T>.Id, info);
            info.PushBoxed = static (s, L, o) => LuaConv<T>.Instance.Push(s, L, (T)o);
            info.ReadBoxed = static (s, L, i) => LuaConv<T>.Instance.Read(s, L, i);
        }
    }

    /// <summary>The name scripts see, e.g. "Updater.UpdateStage".</summary>
    public string Name => _info.Name;

    /// <summary>Links the registered base class: its instance members are found on objects of this class.</summary>
    public LuaClassBuilder<T> Base<TBase>()
    {
        if (!typeof(TBase).IsAssignableFrom(typeof(T)))
            throw new ArgumentException($"{typeof(TBase).Name} is not a base of {typeof(T).Name}");
        _state.Classes.LinkBase(_info, _state.Classes.GetOrCreate(typeof(TBase)));
        return this;
    }

    /// <summary>Instance property; read-only when <paramref name="set"/> is null.</summary>
    public LuaClassBuilder<T> Property<TValue>(string name, Func<T, TValue> get, Action<T, TValue>? set = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        _state.Classes.AddProperty(_info, name, new LuaFuncCallable<T, TValue>(get),
            set == null ? null : new LuaActionCallable<T, TValue>(set), isStatic: false);
        return this;
    }

    /// <summary>Instance property scripts may only assign (callbacks, for instance).</summary>
    public LuaClassBuilder<T> WriteOnly<TValue>(string name, Action<T, TValue> set)
    {
        ArgumentNullException.ThrowIfNull(set);
        _state.Classes.AddProperty(_info, name, null, new LuaActionCallable<T, TValue>(set), isStatic: false);
        return this;
    }

    /// <summary>Static property; read-only when <paramref name="set"/> is null, write-only when <paramref name="get"/> is.</summary>
    public LuaClassBuilder<T> StaticProperty<TValue>(string name, Func<TValue>? get, Action<TValue>? set = null)
    {
        if (get == null && set == null) throw new ArgumentException("getter or setter required");
        _state.Classes.AddProperty(_info, name, get == null ? null : new LuaFuncCallable<TValue>(get),
            set == null ? null : new LuaStaticSetter<TValue>(set), isStatic: true);
        return this;
    }

    /// <summary>A static function that reads and pushes its own values (any count in, any count out).</summary>
    public LuaClassBuilder<T> Raw(string name, Func<LuaCallContext, int> fn)
        => AddStatic(name, new LuaRawCallable(fn));

    /// <summary>
    /// For a class that is static here but that scripts may construct: the call answers the class
    /// table itself, so a script's "instance" reaches the same static members as the class.
    /// </summary>
    public LuaClassBuilder<T> ConstructsAsClass()
    {
        int classTable = _info.ClassTableRef;
        return AddConstructor(new LuaRawCallable(ctx => ctx.PushRegistryValue(classTable)));
    }

    /// <summary>A raw instance method: argument 1 is self.</summary>
    public LuaClassBuilder<T> RawMethod(string name, Func<LuaCallContext, int> fn)
        => AddMethod(name, new LuaRawCallable(fn));

    public LuaClassBuilder<T> Operator<A1, R>(LuaMetaMethod op, Func<A1, R> fn)
    {
        _state.Classes.AddOperator(_info, op, new LuaFuncCallable<A1, R>(fn));
        return this;
    }

    public LuaClassBuilder<T> Operator<A1, A2, R>(LuaMetaMethod op, Func<A1, A2, R> fn)
    {
        _state.Classes.AddOperator(_info, op, new LuaFuncCallable<A1, A2, R>(fn));
        return this;
    }

    internal void AddField<TValue>(string name, Func<T, TValue> get, LuaCallable? setter)
        => _state.Classes.AddProperty(_info, name, new LuaFuncCallable<T, TValue>(get), setter, isStatic: false);

    private LuaClassBuilder<T> AddStatic(string name, LuaCallable c)
    {
        _state.Classes.AddMethod(_info, name, c, isStatic: true);
        return this;
    }

    private LuaClassBuilder<T> AddMethod(string name, LuaCallable c)
    {
        _state.Classes.AddMethod(_info, name, c, isStatic: false);
        return this;
    }

    private LuaClassBuilder<T> AddConstructor(LuaCallable c)
    {
        _state.Classes.AddConstructor(_info, c);
        return this;
    }
}
