/*
 * Gives scripts the engine's Camera: the static camera lookups, the view and clear settings, the
 * matrices and the conversions between screen, viewport and world space. Register binds the
 * CameraClearFlags enum, then the class on top of Behaviour, then exposes the type to ScriptTypes.
 * The members are thin lambdas over the engine camera, so a value is read or written at the moment
 * of the script's access and nothing is cached here.
 */
using System.Numerics;
using Ashgrove.Engine;
using Ashgrove.Engine.Rendering;
using Ashgrove.Lua;

namespace Ashgrove.Shell.Script.Engine;

public static class CameraLua
{
    public static void Register(LuaState lua)
    {
        lua.Enum<CameraClearFlags>("CameraClearFlags");
        // aspect, worldToCameraMatrix and projectionMatrix can be assigned, and each has a Reset
        // method to go with it; cameraToWorldMatrix and the pixel sizes can only be read.
        // ScreenPointToRay is bound for both Vector3 and Vector2, so a 2D screen position can be
        // passed as it is, while ViewportPointToRay takes only a Vector3.
        lua.Class<Camera>("Camera")
            .Base<Behaviour>()
            .StaticProperty("main", () => Camera.main)
            .StaticProperty("allCamerasCount", () => Camera.allCamerasCount)
            .StaticProperty("allCameras", () => Camera.allCameras)
            .Property("depth", c => c.depth, (c, v) => c.depth = v)
            .Property("clearFlags", c => c.clearFlags, (c, v) => c.clearFlags = v)
            .Property("backgroundColor", c => c.backgroundColor, (c, v) => c.backgroundColor = v)
            .Property("orthographic", c => c.orthographic, (c, v) => c.orthographic = v)
            .Property("orthographicSize", c => c.orthographicSize, (c, v) => c.orthographicSize = v)
            .Property("fieldOfView", c => c.fieldOfView, (c, v) => c.fieldOfView = v)
            .Property("nearClipPlane", c => c.nearClipPlane, (c, v) => c.nearClipPlane = v)
            .Property("farClipPlane", c => c.farClipPlane, (c, v) => c.farClipPlane = v)
            .Property("aspect", c => c.aspect, (c, v) => c.aspect = v)
            .Property("rect", c => c.rect, (c, v) => c.rect = v)
            .Property("pixelRect", c => c.pixelRect, (c, v) => c.pixelRect = v)
            .Property("pixelWidth", c => c.pixelWidth)
            .Property("pixelHeight", c => c.pixelHeight)
            .Property("cullingMask", c => c.cullingMask, (c, v) => c.cullingMask = v)
            .Property("worldToCameraMatrix", c => c.worldToCameraMatrix, (c, v) => c.worldToCameraMatrix = v)
            .Property("cameraToWorldMatrix", c => c.cameraToWorldMatrix)
            .Property("projectionMatrix", c => c.projectionMatrix, (c, v) => c.projectionMatrix = v)
            .Method("ResetAspect", (Camera c) => c.ResetAspect())
            .Method("ResetWorldToCameraMatrix", (Camera c) => c.ResetWorldToCameraMatrix())
            .Method("ResetProjectionMatrix", (Camera c) => c.ResetProjectionMatrix())
            .Method("WorldToScreenPoint", (Camera c, Vector3 p) => c.WorldToScreenPoint(p))
            .Method("ScreenToWorldPoint", (Camera c, Vector3 p) => c.ScreenToWorldPoint(p))
            .Method("WorldToViewportPoint", (Camera c, Vector3 p) => c.WorldToViewportPoint(p))
            .Method("ViewportToWorldPoint", (Camera c, Vector3 p) => c.ViewportToWorldPoint(p))
            .Method("ScreenToViewportPoint", (Camera c, Vector3 p) => c.ScreenToViewportPoint(p))
            .Method("ViewportToScreenPoint", (Camera c, Vector3 p) => c.ViewportToScreenPoint(p))
            .Method("ScreenPointToRay", (Camera c, Vector3 p) => c.ScreenPointToRay(p))
            .Method("ScreenPointToRay", (Camera c, Vector2 p) => c.ScreenPointToRay(p))
            .Method("ViewportPointToRay", (Camera c, Vector3 p) => c.ViewportPointToRay(p));
        // Ties the script name to the engine type, so that a class table or the string "Camera"
        // can be resolved when a script adds or looks up the component.
        ScriptTypes.Expose<Camera>(lua, "Camera");
    }
}
