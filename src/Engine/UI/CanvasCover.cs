// What a window's canvas shows hides from the pointer what the window was laid over. Collect
// gathers the canvas elements that block raycasts at a screen point; Hides then tells whether a
// collider there is covered by one of them. A canvas serves the object it is placed in, its
// window (a canvas at the top of the hierarchy is its own); an element covers the colliders
// made before its window, outside it: what was on screen when the window opened lies under it,
// whatever the depths (windows are layered by draw order, and a page's blocker may stand at the
// very depth of the tiles it covers). The window's own buttons and drag areas, and windows
// opened later over it (a parental gate, a survey), keep their taps. The lists are reused:
// collecting allocates nothing.
using System.Collections.Generic;
using System.Numerics;

namespace Engine.UI;

public sealed class CanvasCover
{
    private readonly List<RaycastResult> hits = new();
    private readonly List<Transform> windows = new();

    /// <summary>Whether some blocking element lies at the point (as of the last Collect).</summary>
    public bool Any => windows.Count > 0;

    /// <summary>The windows of the blocking canvas elements at <paramref name="screen"/>.</summary>
    public void Collect(Vector2 screen)
    {
        windows.Clear();
        EventSystem.RaycastAll(screen, hits);
        for (int i = 0; i < hits.Count; i++)
        {
            var canvas = hits[i].Canvas.RootCanvas.Transform;
            var window = canvas.Parent ?? canvas;
            if (!windows.Contains(window)) windows.Add(window);
        }
        hits.Clear();
    }

    /// <summary>Whether the collider's object <paramref name="hit"/> lies under a window covering the point.</summary>
    public bool Hides(Transform hit)
    {
        for (int i = 0; i < windows.Count; i++)
        {
            var window = windows[i];
            if (!hit.IsChildOf(window) && hit.SceneObject.InstanceId < window.SceneObject.InstanceId) return true;
        }
        return false;
    }

    public void Clear() => windows.Clear();
}
