using System.Numerics;
using Engine.Testing;

namespace Engine.UI.Tests;

/// <summary>A canvas with one text box of the given width, 100 high, its lower-left corner at (100, 200) on screen.</summary>
internal static class CanvasLabel
{
    public static UIText Make(EngineTestHost host, float width)
    {
        var canvas = host.Add<Canvas>("Canvas");
        var so = new SceneObject("Label");
        var rt = (RectTransform)so.AddComponent(typeof(RectTransform));
        rt.SetParent(canvas.Transform, false);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, 100f);
        rt.AnchoredPosition = new Vector2(100f, 200f);
        var label = so.AddComponent<UIText>();
        label.FontSize = 30f;
        return label;
    }
}
