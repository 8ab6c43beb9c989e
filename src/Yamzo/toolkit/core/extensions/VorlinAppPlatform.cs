// The platforms the toolkit tells apart; editor stands for every platform not listed.
namespace Tiko.ToolKit;

public enum VorlinAppPlatform
{
    editor = 0,
    ios = 8,
    android = 11,
    wsa = 18,
    tvos = 31,
}
