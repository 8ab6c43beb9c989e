// Liveness and disposal of engine objects. The liveness test itself, IsAlive, is the engine's
// (Engine.EngineObjectExtensions): a second one of the same shape would make every call ambiguous.
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class EngineObjectExtensions
{
    public static bool IsNotAlive(this EngineObject? obj) => !obj.IsAlive();

    /// <summary>Destroys a live object (at the end of the frame) and always returns null, to assign back.</summary>
    public static T? Dispose<T>(this T? obj, bool destroyAssets = false) where T : EngineObject
    {
        if (obj.IsAlive()) EngineObject.Destroy(obj);
        return null;
    }
}
