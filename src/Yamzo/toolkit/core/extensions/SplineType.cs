// Curve types of SplineInterpolator.
namespace Tiko.ToolKit.Extensions;

public enum SplineType
{
    Linear = 0,
    Cubic = 1,
    Catmull = 2,
    Hermite = 3,
}
