/*
 * Maps C# types to Lua metatables and member tables, and C# objects to userdata and back.
 * GetOrCreate makes a type's metatable and instance tables on first mention; Register adds the
 * class table that scripts see, which static members and constructors need. The Add methods store
 * each member twice: in the LuaClassInfo for C# and as a Lua function that carries a callable's
 * id. PushObject and TryReadObject carry objects across and check that they are alive. Tables are
 * held by registry reference, and methods restore the Lua stack height they found unless they push
 * a result.
 */
using System.Runtime.CompilerServices;
using System.Text;
using static Ashgrove.Lua.Native.LuaNative;

namespace Ashgrove.Lua.Binding;

/// <summary>
/// Builds the Lua side of registered types: per class a metatable whose __index/__newindex are
/// small Lua functions over three member tables (methods, getters, setters), chained to the
/// base class's tables through their own metatables so lookup of base members stays in the VM.
/// </summary>
internal sealed unsafe class LuaClassRegistry
{
    // Member access in Lua: methods are plain table hits, getters and setters are raw C
    // closures whose error marker is turned into error(msg, 2) here, blaming the script line.
    private const string ClassChunk = """
        local E, methods, getters, setters, missing = ...
        local error = error
        local function index(o, k)
          local m = methods[k]
          if m ~= nil then return m end
          local g = getters[k]
          if g ~= nil then
            local r, e = g(o)
            if r == E then error(e, 2) end
            return r
          end
          local _, e = missing(o, k, false)
          error(e, 2)
        end
        local function newindex(o, k, v)
          local s = setters[k]
          if s ~= nil then
            local r, e = s(o, v)
            if r == E then error(e, 2) end
            return
          end
          local _, e = missing(o, k, true)
          error(e, 2)
        end
        return index, newindex
        """;

    private readonly LuaState _s;
    private readonly Dictionary<Type, LuaClassInfo> _byType = new();
    /// <summary>
    /// A class's Id is its index here, and userdata headers store that Id, so entries are appended
    /// and never removed or reordered.
    /// </summary>
    private readonly List<LuaClassInfo> _byId = new();
    /// <summary>
    /// Remembers ForRuntimeType's answers, including those for types that are not registered
    /// themselves; Register empties it because a new class can be a nearer ancestor.
    /// </summary>
    private readonly Dictionary<Type, LuaClassInfo> _resolved = new();
    private readonly List<(Type Type, Func<object, bool> Check)> _aliveChecks = new();
    private readonly Dictionary<(int Arity, int Results, bool SkipFirst), int> _factories = new();
    private LuaClassInfo?[] _valueInfos = new LuaClassInfo?[16];
    private readonly int _classChunkRef;
    private readonly int _releaseId;
    private readonly int _toStringId;

    public LuaClassRegistry(LuaState s)
    {
        _s = s;
        _classChunkRef = LoadRef(ClassChunk, "=[class]");
        _releaseId = s.AddCallable(new LuaReleaseObject { Name = "__gc" });
        _toStringId = s.AddCallable(new LuaToStringMember { Name = "__tostring" });
    }

    private IntPtr L => _s.MainL;

    public LuaClassInfo ById(int id) => _byId[id];

    public bool IsRegistered(Type t) => _byType.TryGetValue(t, out LuaClassInfo? i) && i.Registered;

    public LuaClassInfo? ValueInfo(int valueTypeId)
        => valueTypeId < _valueInfos.Length ? _valueInfos[valueTypeId] : null;

    public void SetValueInfo(int valueTypeId, LuaClassInfo info)
    {
        if (valueTypeId >= _valueInfos.Length) Array.Resize(ref _valueInfos, Math.Max(valueTypeId + 1, _valueInfos.Length * 2));
        _valueInfos[valueTypeId] = info;
        info.IsValueType = true;
        // A value userdata holds no handle: without a finalizer it is freed in one cycle, with no
        // call into C# for each vector a script drops.
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.MetatableRef);
        // Lua marks an object for finalization when its metatable is attached, so clearing __gc
        // affects only the userdata that get this metatable afterwards.
        _s.PushAscii(L, "__gc"u8);
        lua_pushnil(L);
        _s.RawSet(L, top + 1);
        lua_settop(L, top);
    }

    /// <summary>The info of a type, created (with its tables, unnamed in Lua) on first mention.</summary>
    public LuaClassInfo GetOrCreate(Type t)
    {
        if (_byType.TryGetValue(t, out LuaClassInfo? info)) return info;
        info = new LuaClassInfo(_byId.Count, t);
        _byId.Add(info);
        _byType[t] = info;
        ApplyAliveCheck(info);

        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_checkstack(L, 12);
        info.MetatableRef = NewTableRef();
        info.MethodsRef = NewTableRef();
        info.GettersRef = NewTableRef();
        info.SettersRef = NewTableRef();
        int missing = _s.AddCallable(new LuaMissingMember(info, false) { Name = info.Name });

        lua_rawgeti(L, LUA_REGISTRYINDEX, info.MetatableRef); // top+1
        PushAccessors(info.MethodsRef, info.GettersRef, info.SettersRef, missing);
        // PushAccessors leaves index below newindex, so newindex is stored first.
        SetField(top + 1, "__newindex"u8);
        SetField(top + 1, "__index"u8);
        PushClosure(_s, L, _releaseId);
        SetField(top + 1, "__gc"u8);
        PushClosure(_s, L, _toStringId);
        SetField(top + 1, "__tostring"u8);
        lua_settop(L, top);
        Protect(info);
        return info;
    }

    /// <summary>
    /// getmetatable(object) answers the class name, not the metatable: a script must not be able
    /// to replace the binding's __gc (it runs inside collector steps) or its member lookup.
    /// </summary>
    private void Protect(LuaClassInfo info)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.MetatableRef);
        _s.PushString(L, info.Name);
        SetField(top + 1, "__metatable"u8);
        lua_settop(L, top);
    }

    /// <summary>Makes the type visible under a global path ("A" or "A.B"); registering again extends it.</summary>
    public LuaClassInfo Register(Type t, string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("class name required", nameof(name));
        LuaClassInfo info = GetOrCreate(t);
        info.Name = name;
        info.Registered = true;
        Protect(info);
        _resolved.Clear();
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_checkstack(L, 12);

        string[] parts = name.Split('.');
        lua_pushglobaltable(L);
        // Walks to the table that will hold the last name, making a table where a step is absent
        // or is not a table. For A.B.C it goes through A and B. Each round leaves one value on the
        // stack, the current container.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            _s.PushString(L, parts[i]);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, -2);
                _s.NewTable(L, 0, 4);
                _s.PushString(L, parts[i]);
                lua_pushvalue(L, -2);
                _s.RawSet(L, -4);
            }
            lua_copy(L, -1, -2);
            lua_settop(L, -2);
        }
        int container = lua_gettop(L);
        string last = parts[^1];
        // Only the first registration makes the class table and its metatable. A later one stores
        // the same table under the new path, and the earlier path keeps it too.
        if (info.ClassTableRef == 0)
        {
            _s.PushString(L, last);
            lua_rawget(L, container);
            // A nested type registered first left a plain table here: it becomes the class table.
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, -2);
                _s.NewTable(L, 0, 4);
            }
            info.ClassTableRef = _s.Ref(L);
            info.StaticGettersRef = NewTableRef();
            info.StaticSettersRef = NewTableRef();
            // Static methods are stored in the class table itself, where Lua finds them before it
            // consults __index, so the accessors get an empty methods table.
            int emptyRef = NewTableRef();
            int missing = _s.AddCallable(new LuaMissingMember(info, true) { Name = name });
            _s.NewTable(L, 0, 3);
            int mt = lua_gettop(L);
            PushAccessors(emptyRef, info.StaticGettersRef, info.StaticSettersRef, missing);
            SetField(mt, "__newindex"u8);
            SetField(mt, "__index"u8);
            lua_rawgeti(L, LUA_REGISTRYINDEX, info.ClassTableRef);
            lua_pushvalue(L, mt);
            lua_setmetatable(L, -2);
            lua_settop(L, mt - 1);
            _s.ReleaseRef(emptyRef); // kept alive by the accessor closures
        }
        _s.PushString(L, last);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.ClassTableRef);
        _s.RawSet(L, container);
        lua_settop(L, top);
        return info;
    }

    public void LinkBase(LuaClassInfo info, LuaClassInfo baseInfo)
    {
        // Walks up from the new base, itself included; meeting info there would give FindMember an
        // endless loop.
        for (LuaClassInfo? b = baseInfo; b != null; b = b.Base)
            if (b == info) throw new InvalidOperationException($"{info.Name}: base class cycle");
        info.Base = baseInfo;
        // Only instance methods, getters and setters are chained; static members and operators
        // stay with the class that declares them.
        Chain(info.MethodsRef, baseInfo.MethodsRef);
        Chain(info.GettersRef, baseInfo.GettersRef);
        Chain(info.SettersRef, baseInfo.SettersRef);
        ApplyAliveCheck(info);
    }

    private void Chain(int tableRef, int baseRef)
    {
        // A fresh metatable replaces the one from an earlier link, so linking again changes the
        // base. A key absent from the table is looked up in the base table, whose own metatable
        // leads further up.
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        _s.NewTable(L, 0, 1);
        lua_rawgeti(L, LUA_REGISTRYINDEX, baseRef);
        SetField(top + 2, "__index"u8);
        lua_setmetatable(L, top + 1);
        lua_settop(L, top);
    }

    // ---- members ----

    public void AddMethod(LuaClassInfo info, string name, LuaCallable c, bool isStatic)
    {
        Dictionary<string, LuaMember> members = isStatic ? info.Static : info.Instance;
        if (!members.TryGetValue(name, out LuaMember? m)) members[name] = m = new LuaMember();
        // Within a class a name is either a method or a property, and the later registration wins.
        // The Lua tables are cleared to match, since a setter left behind would still take writes
        // to an instance.
        m.Getter = m.Setter = null;
        m.Method ??= new LuaOverloadSet { Name = info.Name + "." + name, IsInstance = !isStatic };
        c.Name = m.Method.Name;
        c.IsInstance = !isStatic;
        m.Method.Add(c);
        // A lone overload is called directly, skipping the choice.
        int id = _s.AddCallable(m.Method.Candidates.Count == 1 ? c : m.Method);
        // Member tables: instance methods live in the methods table, statics in the class table itself.
        int tableRef = isStatic ? info.ClassTableRef : info.MethodsRef;
        if (isStatic) ClearKey(info.StaticGettersRef, info.StaticSettersRef, name);
        else ClearKey(info.GettersRef, info.SettersRef, name);
        // Set again for each overload, because a second one changes the target from the single
        // callable to the overload set and can change the argument count.
        SetTrampoline(tableRef, name, id, m.Method.ArgCount, m.Method.ResultCount, false);
    }

    public void AddProperty(LuaClassInfo info, string name, LuaCallable? getter, LuaCallable? setter, bool isStatic)
    {
        Dictionary<string, LuaMember> members = isStatic ? info.Static : info.Instance;
        if (!members.TryGetValue(name, out LuaMember? m)) members[name] = m = new LuaMember();
        m.Method = null;
        string full = info.Name + "." + name;
        int gettersRef = isStatic ? info.StaticGettersRef : info.GettersRef;
        int settersRef = isStatic ? info.StaticSettersRef : info.SettersRef;
        // The index function looks in the methods table first, so a method left under this name
        // would hide the new property. A reference of 0 is skipped.
        if (isStatic) ClearKey(info.ClassTableRef, 0, name);
        else ClearKey(info.MethodsRef, 0, name);
        // A null accessor leaves an earlier one of the same name in place, so the getter and the
        // setter can be added in separate calls.
        if (getter != null)
        {
            getter.Name = full;
            getter.IsInstance = !isStatic;
            m.Getter = getter;
            SetClosure(gettersRef, name, _s.AddCallable(getter));
        }
        if (setter != null)
        {
            setter.Name = full;
            setter.IsInstance = !isStatic;
            m.Setter = setter;
            SetClosure(settersRef, name, _s.AddCallable(setter));
        }
    }

    /// <summary>
    /// Register must have run, since __call goes into the metatable it gave the class table. Lua
    /// passes the called value itself as the first argument, so skipFirst drops it: a call with 1
    /// and 2 arrives as the table, 1 and 2 and is forwarded as 1 and 2.
    /// </summary>
    public void AddConstructor(LuaClassInfo info, LuaCallable c)
    {
        info.Constructor ??= new LuaOverloadSet { Name = info.Name };
        c.Name = info.Name;
        info.Constructor.Add(c);
        int id = _s.AddCallable(info.Constructor);
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.ClassTableRef);
        lua_getmetatable(L, -1);
        PushTrampoline(L, id, info.Constructor.ArgCount, info.Constructor.ResultCount, true);
        SetField(top + 2, "__call"u8);
        lua_settop(L, top);
    }

    public void AddOperator(LuaClassInfo info, LuaMetaMethod op, LuaCallable c)
    {
        string key = op switch
        {
            LuaMetaMethod.Add => "__add",
            LuaMetaMethod.Sub => "__sub",
            LuaMetaMethod.Mul => "__mul",
            LuaMetaMethod.Div => "__div",
            LuaMetaMethod.Mod => "__mod",
            LuaMetaMethod.Unm => "__unm",
            LuaMetaMethod.Eq => "__eq",
            LuaMetaMethod.Lt => "__lt",
            LuaMetaMethod.Le => "__le",
            LuaMetaMethod.Len => "__len",
            LuaMetaMethod.Concat => "__concat",
            LuaMetaMethod.ToString => "__tostring",
            _ => throw new ArgumentOutOfRangeException(nameof(op)),
        };
        if (!info.Operators.TryGetValue(key, out LuaOverloadSet? set))
            info.Operators[key] = set = new LuaOverloadSet { Name = info.Name + "." + key };
        c.Name = set.Name;
        set.Add(c);
        // Goes straight into the metatable, because Lua looks for metamethods there without using
        // __index. An added __tostring replaces the default from GetOrCreate. Lua hands unary
        // operators a second operand, which a trampoline with one parameter drops.
        SetTrampoline(info.MetatableRef, key, _s.AddCallable(set), set.ArgCount, set.ResultCount, false);
    }

    /// <summary>
    /// Stores a plain integer, so a script's read is a raw table hit without a call into C#. The
    /// empty LuaMember lets FindMember report that the name exists.
    /// </summary>
    public void SetStaticValue(LuaClassInfo info, string name, long value)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.ClassTableRef);
        _s.PushString(L, name);
        lua_pushinteger(L, value);
        _s.RawSet(L, top + 1);
        lua_settop(L, top);
        if (!info.Static.ContainsKey(name)) info.Static[name] = new LuaMember();
    }

    // ---- alive checks ----

    public void SetAliveCheck(Type baseType, Func<object, bool> check)
    {
        // There is one check per type: setting it again replaces the earlier one. Classes made so
        // far are updated here, later ones by GetOrCreate.
        _aliveChecks.RemoveAll(c => c.Type == baseType);
        _aliveChecks.Add((baseType, check));
        foreach (LuaClassInfo info in _byId) ApplyAliveCheck(info);
    }

    /// <summary>The check of the most derived registered base wins.</summary>
    private void ApplyAliveCheck(LuaClassInfo info)
    {
        info.IsAlive = null;
        info.AliveCheckType = null;
        foreach ((Type type, Func<object, bool> check) in _aliveChecks)
        {
            if (!type.IsAssignableFrom(info.Type)) continue;
            // Along one inheritance line the order of the checks does not matter. With checks for
            // A and for B derived from A, a class under B takes B's: if A comes first B replaces
            // it, and if B comes first A cannot.
            if (info.AliveCheckType == null || info.AliveCheckType.IsAssignableFrom(type))
            {
                info.IsAlive = check;
                info.AliveCheckType = type;
            }
        }
    }

    // ---- objects ----

    /// <summary>The class an object of this runtime type shows as: itself or its nearest registered ancestor.</summary>
    public LuaClassInfo ForRuntimeType(Type t)
    {
        if (_resolved.TryGetValue(t, out LuaClassInfo? info)) return info;
        // Only base classes are searched, not interfaces, and types merely mentioned are passed
        // over. When nothing is registered up the chain, the object gets the info of its own exact
        // type.
        for (Type? b = t; b != null; b = b.BaseType)
        {
            if (_byType.TryGetValue(b, out LuaClassInfo? i) && i.Registered)
            {
                info = i;
                break;
            }
        }
        info ??= GetOrCreate(t);
        _resolved[t] = info;
        return info;
    }

    /// <summary>Pushes the object's userdata: the same one while scripts still hold it, nil for a gone object.</summary>
    public void PushObject(IntPtr L, object o)
    {
        LuaClassInfo info = ForRuntimeType(o.GetType());
        if (info.IsValueType && info.PushBoxed != null)
        {
            info.PushBoxed(_s, L, o);
            return;
        }
        // Checked before the lookup below, so a destroyed object shows as nil even while scripts
        // still hold its userdata.
        if (info.IsAlive != null && !info.IsAlive(o))
        {
            lua_pushnil(L);
            return;
        }
        if (!LuaState.EnsureStack(L, 4)) throw new LuaException("Lua stack overflow");
        lua_rawgeti(L, LUA_REGISTRYINDEX, _s.WeakObjectsRef);
        // The handle can outlive the weak table's entry, because Lua clears weak values before it
        // runs their finalizers. Then rawgeti yields no userdata and a new one is made.
        if (_s.Objects.TryGetId(o, out int id))
        {
            if (lua_rawgeti(L, -1, id) == LUA_TUSERDATA)
            {
                lua_copy(L, -1, -2);
                lua_settop(L, -2);
                return;
            }
            lua_settop(L, -2);
        }
        id = _s.Objects.Add(o);
        var h = (LuaObjectHeader*)_s.NewUserdata(L, (nuint)sizeof(LuaObjectHeader));
        // The header is complete before the metatable is attached, so __gc and member access do
        // not meet unfilled memory.
        h->Magic = LuaObjectHeader.MagicValue;
        h->Handle = id;
        h->ClassId = info.Id;
        h->Reserved = 0;
        lua_rawgeti(L, LUA_REGISTRYINDEX, info.MetatableRef);
        lua_setmetatable(L, -2);
        // Below the new userdata lies the weak table. One copy is stored there under the handle,
        // so the next push of this object finds the same userdata, and the other takes the weak
        // table's stack slot as the result.
        lua_pushvalue(L, -1);
        _s.RawSetI(L, -3, id);
        lua_copy(L, -1, -2);
        lua_settop(L, -2);
    }

    public static LuaObjectHeader* ObjectHeader(IntPtr L, int idx)
    {
        // The length is compared before the memory is read, so a smaller block or a light
        // userdata, whose length is 0, is turned away unread. The magic then tells object headers
        // from other userdata of the same size.
        void* p = lua_touserdata(L, idx);
        if (p == null || lua_rawlen(L, idx) != (nuint)sizeof(LuaObjectHeader)) return null;
        var h = (LuaObjectHeader*)p;
        return h->Magic == LuaObjectHeader.MagicValue ? h : null;
    }

    /// <summary>
    /// Reads a C# object userdata. False when the value is not one; true with null when the
    /// object is gone (released or no longer alive).
    /// </summary>
    public bool TryReadObject(IntPtr L, int idx, out object? o)
    {
        LuaObjectHeader* h = ObjectHeader(L, idx);
        if (h == null)
        {
            o = null;
            return false;
        }
        o = _s.Objects.Get(h->Handle);
        if (o != null)
        {
            Func<object, bool>? alive = _byId[h->ClassId].IsAlive;
            if (alive != null && !alive(o)) o = null;
        }
        return true;
    }

    // ---- helpers ----

    /// <summary>Pushes a Lua function that calls the callable and raises its error marker.</summary>
    public void PushTrampoline(IntPtr L, int callableId, int arity, int results, bool skipFirst)
    {
        // Limits the number of factories to compile: more than eight arguments, or a varying count
        // on either side, share the variadic form, so 9 arguments with 1 result become -1 and -1.
        if (arity > 8) arity = -1;
        if (arity < 0 || results < 0)
        {
            arity = -1;
            results = -1;
        }
        var key = (arity, results, skipFirst);
        if (!_factories.TryGetValue(key, out int factoryRef))
        {
            // The chunk is compiled once per shape and returns a factory, which is then called per
            // member with that member's closure and the error marker. The chunk's reference can go
            // before the call because the stack still holds the function.
            int chunkRef = LoadRef(TrampolineSource(arity, results, skipFirst), "=[trampoline]");
            lua_rawgeti(L, LUA_REGISTRYINDEX, chunkRef);
            _s.ReleaseRef(chunkRef);
            if (_s.PCall(L, 0, 1, 0) != LUA_OK) throw new InvalidOperationException("trampoline factory failed: " + _s.ReadErrorText(L, -1));
            factoryRef = _s.Ref(L);
            _factories[key] = factoryRef;
        }
        int top = lua_gettop(L);
        lua_checkstack(L, 4);
        lua_rawgeti(L, LUA_REGISTRYINDEX, factoryRef);
        PushClosure(_s, L, callableId);
        lua_pushlightuserdata(L, _s.ErrorMarker);
        if (_s.PCall(L, 2, 1, 0) != LUA_OK)
        {
            string e = _s.ReadErrorText(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("trampoline failed: " + e);
        }
    }

    private static string TrampolineSource(int arity, int results, bool skipFirst)
    {
        var sb = new StringBuilder("return function(f, E) local error = error ");
        // Level 2 blames the script line: check is entered by a tail call, which removes the
        // trampoline's own frame.
        if (arity < 0)
        {
            sb.Append("local function check(r, ...) if r == E then error((...), 2) end return r, ... end ");
            sb.Append("return function(").Append(skipFirst ? "_, ..." : "...").Append(") return check(f(...)) end end");
            return sb.ToString();
        }
        // Arity 2 with one result gives function(a1, a2) local r, e = f(a1, a2) if r == E then
        // error(e, 2) end return r end. Missing arguments reach C# as nil and surplus ones are
        // dropped, so the callable sees exactly its count.
        var args = string.Join(", ", Enumerable.Range(1, arity).Select(i => "a" + i));
        string parameters = skipFirst ? (arity > 0 ? "_, " + args : "_") : args;
        sb.Append("return function(").Append(parameters).Append(") local r, e = f(").Append(args)
          .Append(") if r == E then error(e, 2) end ");
        if (results == 1) sb.Append("return r ");
        sb.Append("end end");
        return sb.ToString();
    }

    public static void PushClosure(LuaState s, IntPtr L, int callableId)
    {
        lua_pushinteger(L, callableId);
        s.Gc.HoldCollector(L);
        lua_pushcclosure(L, LuaDispatch.CallPtr, 1);
    }

    private void SetTrampoline(int tableRef, string key, int callableId, int arity, int results, bool skipFirst)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        _s.PushString(L, key);
        PushTrampoline(L, callableId, arity, results, skipFirst);
        _s.RawSet(L, top + 1);
        lua_settop(L, top);
    }

    /// <summary>
    /// Getters and setters need no trampoline, because the accessors in ClassChunk test the error
    /// marker themselves.
    /// </summary>
    private void SetClosure(int tableRef, string key, int callableId)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, tableRef);
        _s.PushString(L, key);
        PushClosure(_s, L, callableId);
        _s.RawSet(L, top + 1);
        lua_settop(L, top);
    }

    private void ClearKey(int refA, int refB, string key)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        foreach (int r in (ReadOnlySpan<int>)[refA, refB])
        {
            if (r == 0) continue;
            lua_rawgeti(L, LUA_REGISTRYINDEX, r);
            _s.PushString(L, key);
            lua_pushnil(L);
            _s.RawSet(L, top + 1);
            lua_settop(L, top);
        }
    }

    /// <summary>Pushes index and newindex functions over the given member tables.</summary>
    private void PushAccessors(int methodsRef, int gettersRef, int settersRef, int missingId)
    {
        IntPtr L = this.L;
        int top = lua_gettop(L);
        lua_checkstack(L, 8);
        // The five values pushed after the chunk are its arguments, in the order of its first
        // line: marker, methods, getters, setters, missing. Each call returns a new pair of
        // functions bound to these tables.
        lua_rawgeti(L, LUA_REGISTRYINDEX, _classChunkRef);
        lua_pushlightuserdata(L, _s.ErrorMarker);
        lua_rawgeti(L, LUA_REGISTRYINDEX, methodsRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, gettersRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, settersRef);
        PushClosure(_s, L, missingId);
        if (_s.PCall(L, 5, 2, 0) != LUA_OK)
        {
            string e = _s.ReadErrorText(L, -1);
            lua_settop(L, top);
            throw new InvalidOperationException("class chunk failed: " + e);
        }
    }

    /// <summary>t[key] = top value, popping it; t at an absolute index.</summary>
    private void SetField(int tableIndex, ReadOnlySpan<byte> key)
    {
        IntPtr L = this.L;
        // The key goes on top of the value, and the rotation puts it below, the order a raw set
        // expects. The table index must be absolute because pushing the key shifts relative ones.
        _s.PushAscii(L, key);
        lua_rotate(L, -2, 1);
        _s.RawSet(L, tableIndex);
    }

    private int NewTableRef()
    {
        _s.NewTable(L, 0, 0);
        return _s.Ref(L);
    }

    private int LoadRef(string code, string name)
    {
        IntPtr L = this.L;
        byte[] bytes = Encoding.UTF8.GetBytes(code);
        byte[] cname = Encoding.UTF8.GetBytes(name + "\0");
        // Pins the buffers while Lua reads them. The source goes with its length, the name and the
        // mode as zero-terminated strings; mode t accepts source text and refuses precompiled
        // chunks.
        fixed (byte* p = bytes)
        fixed (byte* n = cname)
        fixed (byte* mode = "t\0"u8)
        {
            if (_s.LoadChunk(L, p, (nuint)bytes.Length, n, mode) != LUA_OK)
            {
                string e = _s.ReadErrorText(L, -1);
                lua_settop(L, -2);
                throw new InvalidOperationException($"{name} does not compile: {e}");
            }
        }
        return _s.Ref(L);
    }

    /// <summary>
    /// True for types such as int or a struct of floats, false once a field holds a reference, such
    /// as a string.
    /// </summary>
    internal static bool IsUnmanaged<T>() => !RuntimeHelpers.IsReferenceOrContainsReferences<T>();
}
