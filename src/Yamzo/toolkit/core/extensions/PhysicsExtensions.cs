// A 2D ray cast that can hit one collider only: the collider's object moves to a layer of its
// own for the time of the cast.
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class PhysicsExtensions
{
    private const int IsolationLayer = 31;

    public static bool Raycast(this Collider2D collider, Ray2D ray, out RaycastHit2D hitInfo, float maxDistance)
    {
        var so = collider.SceneObject;
        int layer = so.Layer;
        so.Layer = IsolationLayer;
        try
        {
            hitInfo = Physics2D.Raycast(ray.Origin, ray.Direction, maxDistance, 1 << IsolationLayer);
        }
        finally
        {
            so.Layer = layer;
        }
        if (hitInfo.Collider is { } hit && !ReferenceEquals(hit, collider))
        {
            EngineLog.Error($"PhysicsExtensions.Raycast uses layer {IsolationLayer} to cast against one collider: put no other collider on layer {IsolationLayer} (hit '{hit.Name}').");
            return false;
        }
        return hitInfo.Collider.IsAlive();
    }
}
