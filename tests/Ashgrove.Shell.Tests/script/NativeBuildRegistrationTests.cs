using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Tests.Script;

/// <summary>
/// The native build makes no code at run time, so every array, list, dictionary or nullable that
/// a registered member or delegate adapter passes, and every delegate type a member takes, must
/// be registered: otherwise that member works under the JIT and fails only in the native program.
/// </summary>
public class NativeBuildRegistrationTests
{
    [Fact]
    public void EveryShapeAndDelegateTheBindingsUseIsRegistered()
    {
        using var lua = new LuaState();
        foreach (var register in LuaBinder.All()) register(lua);

        var missing = lua.TypesNeedingRegistration();
        Assert.True(missing.Count == 0, "not registered:\n" + string.Join("\n", missing));
    }
}
