// The five grey-value formulas of ColorHelper.Grayscale.
namespace Tiko.ToolKit.Extensions;

public enum GrayscaleMode
{
    Lightness = 0,
    Luminosity = 1,
    Average = 2,
    Perceived = 3,
    W3C = 4,
}
