// Booleans stored as integers.
namespace Tiko.ToolKit.Extensions.Code;

/// <summary>
/// Any nonzero integer reads as true, so 5 comes back as 1.
/// </summary>
public static class ConversionExtensions
{
    public static bool ToBool(this int value) => value != 0;

    public static int ToInt(this bool value) => value ? 1 : 0;
}
