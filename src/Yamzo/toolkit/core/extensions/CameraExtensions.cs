// The size of one screen pixel at a distance in front of a camera.
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.Extensions;

public static class CameraExtensions
{
    /// <summary>Global size of a pixel at distance z (local to transform when it is alive).</summary>
    public static Vector2 GetPixelSize(this Camera camera, Transform? transform = null, float z = 0f)
    {
        var p0 = camera.ViewportToWorldPoint(new Vector3(0f, 0f, z));
        var px = camera.ViewportToWorldPoint(new Vector3(1f / camera.PixelWidth, 0f, z));
        var py = camera.ViewportToWorldPoint(new Vector3(0f, 1f / camera.PixelHeight, z));
        if (transform.IsAlive())
        {
            p0 = transform!.InverseTransformPoint(p0);
            px = transform.InverseTransformPoint(px);
            py = transform.InverseTransformPoint(py);
        }
        return new Vector2(Vector3.Distance(p0, px), Vector3.Distance(p0, py));
    }
}
