// Countries by their numeric ISO 3166-1 code, named by the two-letter code; UN for a country
// that cannot be told. The name is what keys and country lists carry.
namespace Tiko.ToolKit;

/// <summary>
/// Members stand in ascending numeric order, with the leading zeros of the three-digit code
/// dropped: 004 is AF = 4. Code and name are both data here: renaming a member changes the text
/// that keys carry, and renumbering it breaks the match with ISO.
/// </summary>
public enum VorlinAppCountryCode
{
    /// <summary>
    /// Being zero, this is also the value of a field that was never set.
    /// VtkSomeAnalytics.CountryCode passes it as the fallback for its conversion.
    /// </summary>
    UN = 0,
    AF = 4, AL = 8, AQ = 10, DZ = 12, AS = 16, AD = 20, AO = 24, AG = 28, AZ = 31, AR = 32,
    AU = 36, AT = 40, BS = 44, BH = 48, BD = 50, AM = 51, BB = 52, BE = 56, BM = 60, BT = 64,
    BO = 68, BA = 70, BW = 72, BR = 76, BZ = 84, SB = 90, VG = 92, BN = 96, BG = 100, MM = 104,
    BI = 108, BY = 112, KH = 116, CM = 120, CA = 124, CV = 132, KY = 136, CF = 140, LK = 144,
    TD = 148, CL = 152, CN = 156, TW = 158, CO = 170, KM = 174, CG = 178, CD = 180, CR = 188,
    HR = 191, CU = 192, CY = 196, CZ = 203, BJ = 204, DK = 208, DM = 212, DO = 214, EC = 218,
    SV = 222, GQ = 226, ET = 231, ER = 232, EE = 233, FJ = 242, FI = 246, FR = 250, DJ = 262,
    GA = 266, GE = 268, GM = 270, PS = 275, DE = 276, GH = 288, GI = 292, KI = 296, GR = 300,
    GL = 304, GD = 308, GU = 316, GT = 320, GN = 324, GY = 328, HT = 332, HN = 340, HK = 344,
    HU = 348, IS = 352, IN = 356, ID = 360, IR = 364, IQ = 368, IE = 372, IL = 376, IT = 380,
    CI = 384, JM = 388, JP = 392, KZ = 398, JO = 400, KE = 404, KP = 408, KR = 410, KW = 414,
    KG = 417, LA = 418, LB = 422, LS = 426, LV = 428, LR = 430, LY = 434, LI = 438, LT = 440,
    LU = 442, MO = 446, MG = 450, MW = 454, MY = 458, MV = 462, ML = 466, MT = 470, MR = 478,
    MU = 480, MX = 484, MC = 492, MN = 496, MD = 498, ME = 499, MA = 504, MZ = 508, OM = 512,
    /// <summary>
    /// Not every ISO code has a member: 540 (NC) is absent between NL and NZ. Casting such a number
    /// does not fail; it gives a value without a name, whose text is "540".
    /// </summary>
    NA = 516, NR = 520, NP = 524, NL = 528, NZ = 554, NI = 558, NE = 562, NG = 566, NO = 578,
    FM = 583, MH = 584, PW = 585, PK = 586, PA = 591, PG = 598, PY = 600, PE = 604, PH = 608,
    PL = 616, PT = 620, GW = 624, TL = 626, PR = 630, QA = 634, RO = 642, RU = 643, RW = 646,
    KN = 659, LC = 662, VC = 670, SM = 674, ST = 678, SA = 682, SN = 686, RS = 688, SC = 690,
    SL = 694, SG = 702, SK = 703, VN = 704, SI = 705, SO = 706, ZA = 710, ZW = 716, ES = 724,
    SS = 728, SD = 729, SR = 740, SZ = 748, SE = 752, CH = 756, SY = 760, TJ = 762, TH = 764,
    TG = 768, TO = 776, TT = 780, AE = 784, TN = 788, TR = 792, TM = 795, TV = 798, UG = 800,
    /// <summary>
    /// The United Kingdom is listed under its ISO code GB; "UK" names no member.
    /// </summary>
    UA = 804, MK = 807, EG = 818, GB = 826, TZ = 834, US = 840, BF = 854, UY = 858, UZ = 860,
    VE = 862, WS = 882, YE = 887, ZM = 894,
}
