// A marker a drawable puts on its own object while it shows its placeholder material with
// antialiasing updates on; it has no behaviour of its own and goes when the drawable resets.
using Engine;

namespace Tiko.ToolKit.LegacyDrawing;

public class AntialiasUpdater : Behaviour
{
    /// <summary>The drawable that placed the marker.</summary>
    public IContourDrawable? drawable;

    /// <summary>A renderer slot that nothing fills.</summary>
    public Renderer? drawable_renderer;
}
