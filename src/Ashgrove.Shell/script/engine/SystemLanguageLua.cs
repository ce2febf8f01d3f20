using Ashgrove.Engine;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

/// <summary>The system language as scripts compare it: <c>Application.systemLanguage == SystemLanguage.German</c>.</summary>
public static class SystemLanguageLua
{
    public static void Register(LuaState lua) => lua.Enum<SystemLanguage>("SystemLanguage");
}
