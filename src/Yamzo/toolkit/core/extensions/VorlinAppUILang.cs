// The interface languages; a regional variant is its base language's number times 100 plus a
// running number, named by the language code and the region's capitals.
namespace Tiko.ToolKit;

public enum VorlinAppUILang
{
    none = 0,
    en = 1,
    ru = 2,
    ja = 3,
    fr = 4,
    es = 5,
    it = 6,
    pt = 7,
    de = 8,
    zh = 9,
    ko = 10,
    tr = 11,
    uk = 12,
    hi = 13,
    id = 14,
    ms = 15,
    ar = 16,
    enGB = 101,
    enAU = 102,
    esMX = 501,
    ptBR = 701,
    deAT = 801,
    zhTW = 901,
    msMY = 1501,
}
