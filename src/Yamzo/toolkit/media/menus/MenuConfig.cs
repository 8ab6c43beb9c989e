// Where a standard menu is placed: sorting order, parent, position, scale, layer and camera, each
// optional, so that a caller states only what differs from the menu's template.
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Core;

public class MenuConfig
{
    public int? SortingOrder { get; set; }

    public Transform? ParentView { get; set; }

    public Vector3? Position { get; set; }

    public Vector3? Scale { get; set; }

    public string? Layer { get; set; }

    public Camera? Camera { get; set; }

    /// <summary>A new record with nothing set.</summary>
    public static MenuConfig Empty => new();
}
