/*
 * Binds CameraShake to Lua so that scripts can start, cancel and tune shakes, either class-wide or
 * on one component. Register describes the class on the given state, mostly with lambdas that
 * forward to the C# member. Class-wide Shake and per-object DoShake take a varying number of
 * values, so both go through the private Shake helper, which picks the form by count and ends in
 * the target's DoShake.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;
using Ashgrove.Shell.Script;

namespace Ashgrove.Shell.Battle;

public static class CameraShakeLua
{
    public static void Register(LuaState lua)
    {
        // The lambdas read CameraShake.instance when a script calls them, not at registration, so
        // they follow the component enabled last or the one a script assigned. A nil camera list
        // becomes an empty one because the shake code reads cameras.Count without a null check.
        lua.Class<CameraShake>("CameraShake")
            .Base<Behaviour>()
            // The parameter forms take eight or nine values, more than typed bindings carry.
            .Raw("Shake", ctx => Shake(ctx, CameraShake.instance, 1, "CameraShake.Shake"))
            .Static("CancelShake", () => CameraShake.CancelShake())
            .Static("CancelShake", (float time) => CameraShake.CancelShake(time))
            .Static("BeginShakeGUI", () => CameraShake.BeginShakeGUI())
            .Static("EndShakeGUI", () => CameraShake.EndShakeGUI())
            .Static("BeginShakeGUILayout", () => CameraShake.BeginShakeGUILayout())
            .Static("EndShakeGUILayout", () => CameraShake.EndShakeGUILayout())
            .StaticProperty("isShaking", () => CameraShake.isShaking)
            .StaticProperty("isCancelling", () => CameraShake.isCancelling)
            .StaticProperty<CameraShake?>("instance", () => CameraShake.instance, v => CameraShake.instance = v)
            .Method("IsShaking", (CameraShake c) => c.IsShaking())
            .Method("IsCancelling", (CameraShake c) => c.IsCancelling())
            .RawMethod("DoShake", ctx => Shake(ctx, ctx.Get<CameraShake>(1), 2, "CameraShake.DoShake"))
            .Method("DoCancelShake", (CameraShake c) => c.DoCancelShake())
            .Method("DoCancelShake", (CameraShake c, float time) => c.DoCancelShake(time))
            .Method("DoBeginShakeGUI", (CameraShake c) => c.DoBeginShakeGUI())
            .Method("DoEndShakeGUI", (CameraShake c) => c.DoEndShakeGUI())
            .Method("DoBeginShakeGUILayout", (CameraShake c) => c.DoBeginShakeGUILayout())
            .Method("DoEndShakeGUILayout", (CameraShake c) => c.DoEndShakeGUILayout())
            .Property("cameras", c => c.cameras, (c, v) => c.cameras = v ?? new List<Camera>())
            .Property("numberOfShakes", c => c.numberOfShakes, (c, v) => c.numberOfShakes = v)
            .Property("shakeAmount", c => c.shakeAmount, (c, v) => c.shakeAmount = v)
            .Property("rotationAmount", c => c.rotationAmount, (c, v) => c.rotationAmount = v)
            .Property("distance", c => c.distance, (c, v) => c.distance = v)
            .Property("speed", c => c.speed, (c, v) => c.speed = v)
            .Property("decay", c => c.decay, (c, v) => c.decay = v)
            .Property("guiShakeModifier", c => c.guiShakeModifier, (c, v) => c.guiShakeModifier = v)
            .Property("multiplyByTimeScale", c => c.multiplyByTimeScale, (c, v) => c.multiplyByTimeScale = v);
        ScriptTypes.Expose<CameraShake>(lua, "CameraShake");
    }

    // Forms by count after the first argument: (), (callback), (8 parameters), (8 parameters, callback).
    private static int Shake(LuaCallContext ctx, CameraShake? target, int first, string name)
    {
        // With first = 1 every argument is a value; with first = 2 the object takes slot 1, so 9
        // arguments give 9 - 2 + 1 = 8 values.
        int n = ctx.ArgCount - first + 1;
        // The count is checked before the target, so a wrong call raises an error even when there
        // is no instance to shake.
        if (n != 0 && n != 1 && n != 8 && n != 9)
            throw new LuaException($"{name}: expects no values, a callback, 8 parameters or 8 parameters and a callback; got {n} values");
        if (target == null) return 0;
        // The short forms take their strength, speed and decay from the component's own fields.
        if (n <= 1)
        {
            target.DoShake(n == 1 ? ctx.Get<Action?>(first) : null);
            return 0;
        }
        // Values are read by position in DoShake's parameter order. Four floats follow each other
        // (distance, speed, decay, guiShakeModifier), so swapping two would still compile and only
        // change the shake.
        target.DoShake(
            ctx.Get<int>(first),
            ctx.Get<Vector3>(first + 1),
            ctx.Get<Vector3>(first + 2),
            ctx.Get<float>(first + 3),
            ctx.Get<float>(first + 4),
            ctx.Get<float>(first + 5),
            ctx.Get<float>(first + 6),
            ctx.Get<bool>(first + 7),
            n == 9 ? ctx.Get<Action?>(first + 8) : null);
        return 0;
    }
}
