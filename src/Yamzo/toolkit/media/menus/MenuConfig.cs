// Where a standard menu is placed: sorting order, parent, position, scale, layer and camera, each
// optional. Empty gives a record with nothing set.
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

    public static MenuConfig Empty => new();
}
