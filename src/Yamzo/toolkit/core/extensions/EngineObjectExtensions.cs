// Liveness and disposal of engine objects. The liveness test itself, IsAlive, is the engine's
// (Engine.EngineObjectExtensions): a second one of the same shape would make every call ambiguous.
using System;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class EngineObjectExtensions
{
    public static bool IsNotAlive(this EngineObject? obj) => !obj.IsAlive();

    /// <summary>
    /// Destroys a live object (at the end of the frame) and always returns null, to assign back.
    /// A render texture stops being the active target first; one from the temporary pool goes
    /// back to the pool instead of being destroyed; any other has its GPU copy released.
    /// </summary>
    public static T? Dispose<T>(this T? obj, bool destroyAssets = false) where T : EngineObject
    {
        if (!obj.IsAlive()) return null;
        if (obj is RenderTexture texture)
        {
            if (RenderTexture.Active == texture) RenderTexture.Active = null;
            if (ReturnToPool(texture)) return null;
            texture.Release();
        }
        EngineObject.Destroy(obj);
        return null;
    }

    // The pool does not mark its textures with hide flags, so membership is asked of the pool
    // itself: it refuses a texture it never handed out, and a second hand-back.
    private static bool ReturnToPool(RenderTexture texture)
    {
        try
        {
            RenderTexture.ReleaseTemporary(texture);
            return true;
        }
        catch (InvalidOperationException)
        {
            return true; // pooled and already free: the pool still owns it
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
