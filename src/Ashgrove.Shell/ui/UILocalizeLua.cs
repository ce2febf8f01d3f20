/*
 * Binds UILocalize to Lua as a Behaviour subclass, then passes the type to ScriptTypes.Expose
 * under the same name.
 */
using Ashgrove.Engine;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.UI;

public static class UILocalizeLua
{
    public static void Register(LuaState lua)
    {
        // The two static hooks pass null where the instance properties pass a getter.
        lua.Class<UILocalize>("UILocalize")
            .Base<Behaviour>()
            .Property("key", l => l.key, (l, v) => l.key = v)
            .Property("is_sprite", l => l.is_sprite, (l, v) => l.is_sprite = v)
            .StaticProperty<Func<string, string?>?>("textLocalizeFunc_", null, f => UILocalize.textLocalizeFunc_ = f)
            .StaticProperty<Action<string, object>?>("spriteLocalizeFunc_", null, f => UILocalize.spriteLocalizeFunc_ = f);
        ScriptTypes.Expose<UILocalize>(lua, "UILocalize");
    }
}
