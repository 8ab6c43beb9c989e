// A window (a menu view, the parental gate) is drawn over whatever is on screen when it opens:
// the map, a page such as the parents' zone that opened it, a game's dimmed end. Its templates
// carry the sorting orders of their own layers, chosen without knowing what they will open over;
// so at the opening every renderer of the window is lifted by one amount, keeping the window's
// layers in their order, until its lowest lies above the highest renderer drawn outside it. A
// window already on top keeps its orders. The screen's covers (fades, full-screen ads) are canvases,
// drawn after every renderer, and stay above any window.
using Engine;

namespace Tiko.ToolKit.StandardMenus.Shared;

public static class WindowOrder
{
    /// <summary>Lifts the window's renderers (inactive ones too) above every renderer drawn outside it.</summary>
    public static void BringToFront(SceneObject window)
    {
        var renderers = window.GetComponentsInChildren<Renderer>(true);
        if (renderers.Count == 0) return;
        int lowest = int.MaxValue;
        foreach (var r in renderers) if (r.SortingOrder < lowest) lowest = r.SortingOrder;
        int top = Renderer.HighestSortingOrder(window.Transform);
        if (top == int.MinValue || top < lowest) return;
        int lift = top + 1 - lowest;
        foreach (var r in renderers) r.SortingOrder += lift;
    }
}
