// What the scene kit needs of a paintable colouring zone before a scene change: release what
// the zone made (brush collections, materials, painter, canvas and zone objects, baked
// textures). The zone component of the colouring engine implements it; the object stays until
// it is destroyed.
namespace Tiko.ToolKit.LegacyDrawing;

public interface IContourDrawable
{
    /// <summary>Releases the zone's run-time resources; with <paramref name="clear_deriv_info"/>
    /// also its derived contour information.</summary>
    void Dispose(bool clear_deriv_info = false);
}
