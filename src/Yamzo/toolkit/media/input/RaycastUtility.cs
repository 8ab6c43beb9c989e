// The object under a screen point. The game cameras that draw to the screen and cover the
// point are asked in depth order, the one drawn last first; each casts a ray through the point
// with its culling mask, and the first hit wins. A camera that misses but clears the screen
// (sky or solid colour) hides everything behind it; one that clears only depth, or nothing,
// lets the search go on. Along one ray a 3D and a 2D hit are weighed by the preference. With
// CheckTouchOverUI set, a pointer over a canvas element finds nothing. Whatever the setting, a
// collider that a window's canvas element covers at the point (CanvasCover: the window was laid
// over it) is passed over, so a window over the map takes the taps inside it whatever the depth
// of the map's tiles: the ray goes on to the nearest collider that is not covered. The camera
// list is reused, and a hit test allocates nothing unless a covered collider is passed over.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.UI;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.LegacyInput.Internal;

public sealed class RaycastUtility
{
    private readonly List<Camera> filteredCameras = new();
    private readonly CanvasCover cover = new();

    public bool CheckTouchOverUI { get; set; }

    public InputMT.RaycastPreference Preference { get; set; } = InputMT.RaycastPreference.Closest;

    /// <summary>The scene object under the screen point, or null.</summary>
    public SceneObject? Raycast(Vector3 screenPosition)
    {
        if (CheckTouchOverUI && IsOverUI()) return null;
        var point = new Vector2(screenPosition.X, screenPosition.Y);
        FilterCameras(point);
        cover.Collect(point);
        try
        {
            for (int i = 0; i < filteredCameras.Count; i++)
            {
                var camera = filteredCameras[i];
                var ray = camera.ScreenPointToRay(screenPosition);
                var hit = Uncovered(ray, camera.CullingMask);
                if (hit is not null) return hit.SceneObject;
                if (camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.SolidColor) return null;
            }
            return null;
        }
        finally
        {
            filteredCameras.Clear();
            cover.Clear();
        }
    }

    /// <summary>The transform of the winning 3D or 2D hit along the ray, or null.</summary>
    public Transform? Raycast(Ray ray, int cullingMask, float distance)
    {
        bool has3D = Physics.Raycast(ray, out var hit3D, distance, cullingMask) && hit3D.Collider.IsAlive();
        var hit2D = Physics2D.GetRayIntersection(ray, distance, cullingMask);
        bool has2D = hit2D && hit2D.Collider.IsAlive();
        return Winner(has3D, hit3D, has2D, hit2D);
    }

    // The winning hit among the colliders that no canvas element covers; the nearest hits are
    // asked first, and only a covered one makes the ray look further.
    private Transform? Uncovered(Ray ray, int cullingMask)
    {
        bool has3D = Physics.Raycast(ray, out var hit3D, float.PositiveInfinity, cullingMask) && hit3D.Collider.IsAlive();
        if (has3D && cover.Hides(hit3D.Collider!.Transform))
        {
            has3D = false;
            foreach (var h in Physics.RaycastAll(ray, float.PositiveInfinity, cullingMask))
                if (h.Collider.IsAlive() && !cover.Hides(h.Collider!.Transform) && (!has3D || h.Distance < hit3D.Distance))
                {
                    hit3D = h;
                    has3D = true;
                }
        }
        var hit2D = Physics2D.GetRayIntersection(ray, float.PositiveInfinity, cullingMask);
        bool has2D = hit2D && hit2D.Collider.IsAlive();
        if (has2D && cover.Hides(hit2D.Collider!.Transform))
        {
            has2D = false;
            foreach (var h in Physics2D.GetRayIntersectionAll(ray, float.PositiveInfinity, cullingMask))
                if (h.Collider.IsAlive() && !cover.Hides(h.Collider!.Transform))
                {
                    hit2D = h;
                    has2D = true;
                    break;
                }
        }
        return Winner(has3D, hit3D, has2D, hit2D);
    }

    private Transform? Winner(bool has3D, RaycastHit hit3D, bool has2D, RaycastHit2D hit2D)
    {
        if (!has2D) return has3D ? hit3D.Transform : null;
        if (!has3D) return hit2D.Transform;
        return Preference switch
        {
            InputMT.RaycastPreference.Collider2D => hit2D.Transform,
            InputMT.RaycastPreference.Collider3D => hit3D.Transform,
            _ => hit2D.Distance < hit3D.Distance ? hit2D.Transform : hit3D.Transform,
        };
    }

    private static bool IsOverUI()
    {
        if (EventSystem.Current is null) return false;
        if (EventSystem.IsPointerOverUI(-1)) return true;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (EventSystem.IsPointerOverUI(touches[i].FingerId)) return true;
        return false;
    }

    // Game cameras drawing to the screen whose pixel rectangle holds the point, deepest first; of equal depths the later
    // enabled first, as it is drawn over the earlier one (collected from the last, the stable sort keeps that).
    private void FilterCameras(Vector2 point)
    {
        filteredCameras.Clear();
        var all = Camera.AllCameras;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var camera = all[i];
            if (camera.CameraType != CameraType.Game || !camera.IsActiveAndEnabled || camera.TargetTexture.IsAlive()) continue;
            var r = camera.PixelRect;
            if (point.X < r.X || point.X >= r.X + r.Width || point.Y < r.Y || point.Y >= r.Y + r.Height) continue;
            filteredCameras.Add(camera);
        }
        for (int i = 1; i < filteredCameras.Count; i++)
        {
            var camera = filteredCameras[i];
            int j = i - 1;
            for (; j >= 0 && filteredCameras[j].Depth < camera.Depth; j--) filteredCameras[j + 1] = filteredCameras[j];
            filteredCameras[j + 1] = camera;
        }
    }
}
