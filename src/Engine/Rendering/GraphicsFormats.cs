// The full list of pixel formats and what each one is: channels, block size in pixels and
// bytes, encoding (sRGB, normalised, integer, float), compression family, its sRGB/linear and
// alpha counterparts, and how it maps to and from TextureFormat and RenderTextureFormat.
// One table row per format; every query reads that row.
using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Apart from None = 0, the members are numbered by their position, and Build reaches several of
/// them by adding offsets to a first member. Reordering or inserting members inside the 8-bit,
/// PVRTC or ASTC runs would therefore attach rows to the wrong formats without a compile error. A
/// new member also needs a row in Build, or the class fails to initialise.
/// </summary>
public enum GraphicsFormat
{
    /// <summary>
    /// A real entry with its own row, so queries on None answer (zero channels, zero bytes) instead
    /// of throwing.
    /// </summary>
    None = 0,
    /// <summary>
    /// These five lines of four are one grid: encoding by line, channel count by column. Build
    /// computes each member as R8_SRGB + encoding * 4 + (channels - 1).
    /// </summary>
    R8_SRGB, R8G8_SRGB, R8G8B8_SRGB, R8G8B8A8_SRGB,
    R8_UNorm, R8G8_UNorm, R8G8B8_UNorm, R8G8B8A8_UNorm,
    R8_SNorm, R8G8_SNorm, R8G8B8_SNorm, R8G8B8A8_SNorm,
    R8_UInt, R8G8_UInt, R8G8B8_UInt, R8G8B8A8_UInt,
    R8_SInt, R8G8_SInt, R8G8B8_SInt, R8G8B8A8_SInt,
    R16_UNorm, R16G16_UNorm, R16G16B16A16_UNorm,
    R16_SFloat, R16G16_SFloat, R16G16B16A16_SFloat,
    R32_UInt, R32_SInt, R32_SFloat, R32G32_SFloat, R32G32B32A32_SFloat,
    B8G8R8A8_SRGB, B8G8R8A8_UNorm,
    R4G4B4A4_UNormPack16, B4G4R4A4_UNormPack16, A4R4G4B4_UNormPack16,
    R5G6B5_UNormPack16, B5G6R5_UNormPack16, R5G5B5A1_UNormPack16,
    A2B10G10R10_UNormPack32, B10G11R11_UFloatPack32, E5B9G9R9_UFloatPack32,
    A8_UNorm,
    D16_UNorm, D24_UNorm_S8_UInt, D32_SFloat, D32_SFloat_S8_UInt, S8_UInt,
    RGBA_DXT1_SRGB, RGBA_DXT1_UNorm, RGBA_DXT3_SRGB, RGBA_DXT3_UNorm, RGBA_DXT5_SRGB, RGBA_DXT5_UNorm,
    R_BC4_UNorm, R_BC4_SNorm, RG_BC5_UNorm, RG_BC5_SNorm,
    RGB_BC6H_UFloat, RGB_BC6H_SFloat, RGBA_BC7_SRGB, RGBA_BC7_UNorm,
    /// <summary>
    /// The four RGB members and the four RGBA members below must keep the same order, because Build
    /// links them pairwise by the same offset.
    /// </summary>
    RGB_PVRTC_2Bpp_SRGB, RGB_PVRTC_2Bpp_UNorm, RGB_PVRTC_4Bpp_SRGB, RGB_PVRTC_4Bpp_UNorm,
    RGBA_PVRTC_2Bpp_SRGB, RGBA_PVRTC_2Bpp_UNorm, RGBA_PVRTC_4Bpp_SRGB, RGBA_PVRTC_4Bpp_UNorm,
    RGB_ETC_UNorm, RGB_ETC2_SRGB, RGB_ETC2_UNorm, RGB_A1_ETC2_SRGB, RGB_A1_ETC2_UNorm, RGBA_ETC2_SRGB, RGBA_ETC2_UNorm,
    R_EAC_UNorm, R_EAC_SNorm, RG_EAC_UNorm, RG_EAC_SNorm,
    /// <summary>
    /// sRGB and UNorm alternate and block sizes ascend, so Build steps by two from the 4x4 pair to
    /// reach each size.
    /// </summary>
    RGBA_ASTC4X4_SRGB, RGBA_ASTC4X4_UNorm, RGBA_ASTC5X5_SRGB, RGBA_ASTC5X5_UNorm, RGBA_ASTC6X6_SRGB, RGBA_ASTC6X6_UNorm,
    RGBA_ASTC8X8_SRGB, RGBA_ASTC8X8_UNorm, RGBA_ASTC10X10_SRGB, RGBA_ASTC10X10_UNorm, RGBA_ASTC12X12_SRGB, RGBA_ASTC12X12_UNorm,
}

/// <summary>Where a channel read from a texture comes from.</summary>
public enum FormatSwizzle
{
    R = 0,
    G = 1,
    B = 2,
    A = 3,
    Zero = 4,
    One = 5,
}

/// <summary>Whether a render texture reads and writes sRGB values; Default follows the colour space (gamma here: linear).</summary>
public enum RenderTextureReadWrite
{
    /// <summary>
    /// The conversion to GraphicsFormat tests only for sRGB, so Default gives the same result as
    /// Linear.
    /// </summary>
    Default = 0,
    Linear = 1,
    sRGB = 2,
}

/// <summary>
/// The table is filled once, during static initialisation, and only read afterwards. Queries go
/// through Of, which refuses unknown values, and mostly reduce to a flag test in Has or to one
/// field of the row. The TextureFormat and RenderTextureFormat conversions are separate switches,
/// so a new format that textures can use has to be added there as well as in Build.
/// </summary>
public static class GraphicsFormatUtility
{
    /// <summary>
    /// One row combines several of these: encoding, storage layout, compression family and special
    /// uses. Has tests for any overlap with a mask.
    /// </summary>
    [Flags]
    private enum Traits
    {
        None = 0,
        /// <summary>
        /// Rows with this flag also carry UNorm, so the UNorm, normalised and unsigned queries
        /// answer true for sRGB formats too.
        /// </summary>
        SRGB = 1 << 0,
        UNorm = 1 << 1,
        SNorm = 1 << 2,
        UInt = 1 << 3,
        SInt = 1 << 4,
        UFloat = 1 << 5,
        SFloat = 1 << 6,
        /// <summary>
        /// Set in addition to SFloat or UFloat, never alone, so half formats also pass the float
        /// query.
        /// </summary>
        Half = 1 << 7,
        Packed = 1 << 8,
        /// <summary>
        /// Goes together with Packed; the 32-bit packed rows carry Packed alone.
        /// </summary>
        Packed16 = 1 << 9,
        Depth = 1 << 10,
        Stencil = 1 << 11,
        DXTC = 1 << 12,
        RGTC = 1 << 13,
        BPTC = 1 << 14,
        PVRTC = 1 << 15,
        ETC = 1 << 16,
        EAC = 1 << 17,
        ASTC = 1 << 18,
        AlphaTest = 1 << 19,
        Swizzled = 1 << 20,
        /// <summary>
        /// No row sets this flag, so IsXRFormat is false for each listed format.
        /// </summary>
        XR = 1 << 21,
    }

    /// <summary>
    /// Color and Alpha are channel counts, and BlockBytes covers a whole block of BlockWidth by
    /// BlockHeight pixels, which is 1x1 for uncompressed formats. Swizzle must hold four
    /// characters, one for each of R, G, B and A as read, because it is indexed by channel number.
    /// </summary>
    private sealed record Row(int Color, int Alpha, int BlockWidth, int BlockHeight, int BlockBytes, Traits Traits, string Swizzle)
    {
        /// <summary>
        /// Assignable fields, unlike the rest of the row, because a counterpart can be linked only
        /// after the rows have been added. Each starts as the row's own format, which is also the
        /// answer when there is no counterpart.
        /// </summary>
        public GraphicsFormat Srgb, Linear, WithAlpha;
    }

    /// <summary>
    /// If Build throws, the type initialiser fails and each use of this class reports a
    /// TypeInitializationException.
    /// </summary>
    private static readonly Dictionary<GraphicsFormat, Row> rows = Build();

    /// <summary>
    /// Order matters here: a format's row must be added before Pair or Alpha links it, since both
    /// look the row up and would throw KeyNotFoundException.
    /// </summary>
    private static Dictionary<GraphicsFormat, Row> Build()
    {
        var t = new Dictionary<GraphicsFormat, Row>();
        // Assigning through the indexer means that a second Add for the same format silently
        // replaces the first row and resets its links to itself.
        void Add(GraphicsFormat f, int color, int alpha, int bw, int bh, int bytes, Traits traits, string swizzle = "RGBA")
            => t[f] = new Row(color, alpha, bw, bh, bytes, traits, swizzle) { Srgb = f, Linear = f, WithAlpha = f };
        // Sets both links on both rows, so asking an sRGB format for its sRGB form, or a linear
        // one for its linear form, returns the same format.
        void Pair(GraphicsFormat srgb, GraphicsFormat linear)
        {
            t[srgb].Linear = linear; t[linear].Linear = linear;
            t[linear].Srgb = srgb; t[srgb].Srgb = srgb;
        }
        // One-way: only the row without alpha changes, and the target keeps pointing to itself.
        void Alpha(GraphicsFormat from, GraphicsFormat to) => t[from].WithAlpha = to;

        // The 1x1 block keeps the division in ComputeMipmapSize valid, and zero bytes makes each
        // level of None come out as size 0.
        Add(GraphicsFormat.None, 0, 0, 1, 1, 0, Traits.None, "RGBA");
        // Plain 8-bit channels in the five encodings.
        var encodings = new[] { Traits.SRGB | Traits.UNorm, Traits.UNorm, Traits.SNorm, Traits.UInt, Traits.SInt };
        // Indexed by channel count minus one. A missing colour channel reads as 0 and a missing
        // alpha as 1, so an RGB texture is opaque.
        var swizzles = new[] { "R001", "RG01", "RGB1", "RGBA" };
        // For e = 2 and n = 3 the value is 1 + 8 + 2 = 11, which is R8G8B8_SNorm: three colour
        // channels, no alpha, 3 bytes, "RGB1". With n = 4 the colour count stays at 3 and the
        // fourth channel is counted as alpha.
        for (int e = 0; e < encodings.Length; e++)
            for (int n = 1; n <= 4; n++)
                Add(GraphicsFormat.R8_SRGB + e * 4 + (n - 1), Math.Min(n, 3), n == 4 ? 1 : 0, 1, 1, n, encodings[e], swizzles[n - 1]);
        // Only the sRGB and UNorm rows pair up; SNorm, UInt and SInt stay their own counterpart in
        // both directions.
        for (int n = 0; n < 4; n++) Pair(GraphicsFormat.R8_SRGB + n, GraphicsFormat.R8_UNorm + n);
        // Only three-channel formats gain an alpha counterpart. R8 and R8G8 keep pointing to
        // themselves, so converting them yields a format that still has no alpha.
        Alpha(GraphicsFormat.R8G8B8_SRGB, GraphicsFormat.R8G8B8A8_SRGB);
        Alpha(GraphicsFormat.R8G8B8_UNorm, GraphicsFormat.R8G8B8A8_UNorm);
        Alpha(GraphicsFormat.R8G8B8_SNorm, GraphicsFormat.R8G8B8A8_SNorm);
        Alpha(GraphicsFormat.R8G8B8_UInt, GraphicsFormat.R8G8B8A8_UInt);
        Alpha(GraphicsFormat.R8G8B8_SInt, GraphicsFormat.R8G8B8A8_SInt);

        Add(GraphicsFormat.R16_UNorm, 1, 0, 1, 1, 2, Traits.UNorm, "R001");
        Add(GraphicsFormat.R16G16_UNorm, 2, 0, 1, 1, 4, Traits.UNorm, "RG01");
        Add(GraphicsFormat.R16G16B16A16_UNorm, 3, 1, 1, 1, 8, Traits.UNorm);
        // Half marks 16-bit floats; the 32-bit float rows below carry SFloat alone.
        Add(GraphicsFormat.R16_SFloat, 1, 0, 1, 1, 2, Traits.SFloat | Traits.Half, "R001");
        Add(GraphicsFormat.R16G16_SFloat, 2, 0, 1, 1, 4, Traits.SFloat | Traits.Half, "RG01");
        Add(GraphicsFormat.R16G16B16A16_SFloat, 3, 1, 1, 1, 8, Traits.SFloat | Traits.Half);
        Add(GraphicsFormat.R32_UInt, 1, 0, 1, 1, 4, Traits.UInt, "R001");
        Add(GraphicsFormat.R32_SInt, 1, 0, 1, 1, 4, Traits.SInt, "R001");
        Add(GraphicsFormat.R32_SFloat, 1, 0, 1, 1, 4, Traits.SFloat, "R001");
        Add(GraphicsFormat.R32G32_SFloat, 2, 0, 1, 1, 8, Traits.SFloat, "RG01");
        Add(GraphicsFormat.R32G32B32A32_SFloat, 3, 1, 1, 1, 16, Traits.SFloat);

        // The swizzle string stays "RGBA" because it says what a read returns, while Swizzled
        // records that the bytes are stored in another order.
        Add(GraphicsFormat.B8G8R8A8_SRGB, 3, 1, 1, 1, 4, Traits.SRGB | Traits.UNorm | Traits.Swizzled);
        Add(GraphicsFormat.B8G8R8A8_UNorm, 3, 1, 1, 1, 4, Traits.UNorm | Traits.Swizzled);
        Pair(GraphicsFormat.B8G8R8A8_SRGB, GraphicsFormat.B8G8R8A8_UNorm);

        // Shared by the 16-bit packed rows, which add Swizzled or AlphaTest where it applies.
        const Traits p16 = Traits.UNorm | Traits.Packed | Traits.Packed16;
        Add(GraphicsFormat.R4G4B4A4_UNormPack16, 3, 1, 1, 1, 2, p16);
        Add(GraphicsFormat.B4G4R4A4_UNormPack16, 3, 1, 1, 1, 2, p16 | Traits.Swizzled);
        Add(GraphicsFormat.A4R4G4B4_UNormPack16, 3, 1, 1, 1, 2, p16 | Traits.Swizzled);
        Add(GraphicsFormat.R5G6B5_UNormPack16, 3, 0, 1, 1, 2, p16, "RGB1");
        Add(GraphicsFormat.B5G6R5_UNormPack16, 3, 0, 1, 1, 2, p16 | Traits.Swizzled, "RGB1");
        Add(GraphicsFormat.R5G5B5A1_UNormPack16, 3, 1, 1, 1, 2, p16 | Traits.AlphaTest);
        // Alpha is gained within the same 2 bytes per pixel, at the price of green dropping from 6
        // bits to 5.
        Alpha(GraphicsFormat.R5G6B5_UNormPack16, GraphicsFormat.R5G5B5A1_UNormPack16);
        Alpha(GraphicsFormat.B5G6R5_UNormPack16, GraphicsFormat.R5G5B5A1_UNormPack16);
        Add(GraphicsFormat.A2B10G10R10_UNormPack32, 3, 1, 1, 1, 4, Traits.UNorm | Traits.Packed | Traits.Swizzled);
        // UFloat rather than SFloat, so these two count as float formats but not as IEEE 754 ones,
        // and as unsigned.
        Add(GraphicsFormat.B10G11R11_UFloatPack32, 3, 0, 1, 1, 4, Traits.UFloat | Traits.Packed | Traits.Swizzled, "RGB1");
        Add(GraphicsFormat.E5B9G9R9_UFloatPack32, 3, 0, 1, 1, 4, Traits.UFloat | Traits.Packed | Traits.Swizzled, "RGB1");
        // The alpha counterpart takes 8 bytes per pixel instead of 4, so a converted texture
        // doubles in size.
        Alpha(GraphicsFormat.B10G11R11_UFloatPack32, GraphicsFormat.R16G16B16A16_SFloat);
        // Colour count 0 with alpha 1 is what IsAlphaOnlyFormat looks for; the colour channels
        // read as 0.
        Add(GraphicsFormat.A8_UNorm, 0, 1, 1, 1, 1, Traits.UNorm, "000A");

        // Depth and stencil are counted in the colour column, so a combined depth-stencil format
        // reports two components and no alpha.
        Add(GraphicsFormat.D16_UNorm, 1, 0, 1, 1, 2, Traits.UNorm | Traits.Depth, "R001");
        Add(GraphicsFormat.D24_UNorm_S8_UInt, 2, 0, 1, 1, 4, Traits.UNorm | Traits.Depth | Traits.Stencil, "RG01");
        Add(GraphicsFormat.D32_SFloat, 1, 0, 1, 1, 4, Traits.SFloat | Traits.Depth, "R001");
        // Five bytes are 4 for the depth and 1 for the stencil, with no padding counted.
        Add(GraphicsFormat.D32_SFloat_S8_UInt, 2, 0, 1, 1, 5, Traits.SFloat | Traits.Depth | Traits.Stencil, "RG01");
        // Stencil without Depth, so IsDepthFormat is false and GetRenderTextureFormat refuses it.
        Add(GraphicsFormat.S8_UInt, 1, 0, 1, 1, 1, Traits.UInt | Traits.Stencil, "R001");

        // For families that have both encodings with the same layout. Both rows must exist before
        // Pair runs, hence the order; formats with a single encoding use Add directly and remain
        // their own counterpart.
        void Compressed(GraphicsFormat srgb, GraphicsFormat linear, int color, int alpha, int bw, int bh, int bytes, Traits family, string swizzle = "RGBA")
        {
            Add(srgb, color, alpha, bw, bh, bytes, family | Traits.SRGB | Traits.UNorm, swizzle);
            Add(linear, color, alpha, bw, bh, bytes, family | Traits.UNorm, swizzle);
            Pair(srgb, linear);
        }
        Compressed(GraphicsFormat.RGBA_DXT1_SRGB, GraphicsFormat.RGBA_DXT1_UNorm, 3, 1, 4, 4, 8, Traits.DXTC | Traits.AlphaTest);
        Compressed(GraphicsFormat.RGBA_DXT3_SRGB, GraphicsFormat.RGBA_DXT3_UNorm, 3, 1, 4, 4, 16, Traits.DXTC);
        Compressed(GraphicsFormat.RGBA_DXT5_SRGB, GraphicsFormat.RGBA_DXT5_UNorm, 3, 1, 4, 4, 16, Traits.DXTC);
        Add(GraphicsFormat.R_BC4_UNorm, 1, 0, 4, 4, 8, Traits.RGTC | Traits.UNorm, "R001");
        Add(GraphicsFormat.R_BC4_SNorm, 1, 0, 4, 4, 8, Traits.RGTC | Traits.SNorm, "R001");
        Add(GraphicsFormat.RG_BC5_UNorm, 2, 0, 4, 4, 16, Traits.RGTC | Traits.UNorm, "RG01");
        Add(GraphicsFormat.RG_BC5_SNorm, 2, 0, 4, 4, 16, Traits.RGTC | Traits.SNorm, "RG01");
        // Both variants are half floats, but only the signed one carries SFloat and so passes
        // IsIEEE754Format.
        Add(GraphicsFormat.RGB_BC6H_UFloat, 3, 0, 4, 4, 16, Traits.BPTC | Traits.UFloat | Traits.Half, "RGB1");
        Add(GraphicsFormat.RGB_BC6H_SFloat, 3, 0, 4, 4, 16, Traits.BPTC | Traits.SFloat | Traits.Half, "RGB1");
        Compressed(GraphicsFormat.RGBA_BC7_SRGB, GraphicsFormat.RGBA_BC7_UNorm, 3, 1, 4, 4, 16, Traits.BPTC);
        // At 2 bits per pixel an 8x4 block is 64 bits; at 4 bits a 4x4 block is also 64. Both
        // therefore take 8 bytes and differ only in block width.
        Compressed(GraphicsFormat.RGB_PVRTC_2Bpp_SRGB, GraphicsFormat.RGB_PVRTC_2Bpp_UNorm, 3, 0, 8, 4, 8, Traits.PVRTC, "RGB1");
        Compressed(GraphicsFormat.RGB_PVRTC_4Bpp_SRGB, GraphicsFormat.RGB_PVRTC_4Bpp_UNorm, 3, 0, 4, 4, 8, Traits.PVRTC, "RGB1");
        Compressed(GraphicsFormat.RGBA_PVRTC_2Bpp_SRGB, GraphicsFormat.RGBA_PVRTC_2Bpp_UNorm, 3, 1, 8, 4, 8, Traits.PVRTC);
        Compressed(GraphicsFormat.RGBA_PVRTC_4Bpp_SRGB, GraphicsFormat.RGBA_PVRTC_4Bpp_UNorm, 3, 1, 4, 4, 8, Traits.PVRTC);
        // Offsets 0 to 3 run through 2Bpp sRGB, 2Bpp UNorm, 4Bpp sRGB and 4Bpp UNorm, so bit rate
        // and encoding are kept when alpha is added.
        for (int i = 0; i < 4; i++) Alpha(GraphicsFormat.RGB_PVRTC_2Bpp_SRGB + i, GraphicsFormat.RGBA_PVRTC_2Bpp_SRGB + i);
        Add(GraphicsFormat.RGB_ETC_UNorm, 3, 0, 4, 4, 8, Traits.ETC | Traits.UNorm, "RGB1");
        Compressed(GraphicsFormat.RGB_ETC2_SRGB, GraphicsFormat.RGB_ETC2_UNorm, 3, 0, 4, 4, 8, Traits.ETC, "RGB1");
        Compressed(GraphicsFormat.RGB_A1_ETC2_SRGB, GraphicsFormat.RGB_A1_ETC2_UNorm, 3, 1, 4, 4, 8, Traits.ETC | Traits.AlphaTest);
        Compressed(GraphicsFormat.RGBA_ETC2_SRGB, GraphicsFormat.RGBA_ETC2_UNorm, 3, 1, 4, 4, 16, Traits.ETC);
        // ETC has no alpha form of its own here, so it goes to ETC2, and the block grows from 8 to
        // 16 bytes.
        Alpha(GraphicsFormat.RGB_ETC_UNorm, GraphicsFormat.RGBA_ETC2_UNorm);
        Alpha(GraphicsFormat.RGB_ETC2_SRGB, GraphicsFormat.RGBA_ETC2_SRGB);
        Alpha(GraphicsFormat.RGB_ETC2_UNorm, GraphicsFormat.RGBA_ETC2_UNorm);
        Add(GraphicsFormat.R_EAC_UNorm, 1, 0, 4, 4, 8, Traits.EAC | Traits.UNorm, "R001");
        Add(GraphicsFormat.R_EAC_SNorm, 1, 0, 4, 4, 8, Traits.EAC | Traits.SNorm, "R001");
        Add(GraphicsFormat.RG_EAC_UNorm, 2, 0, 4, 4, 16, Traits.EAC | Traits.UNorm, "RG01");
        Add(GraphicsFormat.RG_EAC_SNorm, 2, 0, 4, 4, 16, Traits.EAC | Traits.SNorm, "RG01");
        // Must list the sizes in the enum's order. Each block is 16 bytes whatever its size, so
        // larger blocks mean fewer bits per pixel: i = 3 gives offset 6, the 8x8 pair, at 128 / 64
        // = 2 bits.
        var astc = new[] { 4, 5, 6, 8, 10, 12 };
        for (int i = 0; i < astc.Length; i++)
            Compressed(GraphicsFormat.RGBA_ASTC4X4_SRGB + 2 * i, GraphicsFormat.RGBA_ASTC4X4_UNorm + 2 * i, 3, 1, astc[i], astc[i], 16, Traits.ASTC);

        // Catches an enum member added without a row at the first use of the class, not at some
        // later query. It checks only that a row exists, not that its values are right.
        foreach (GraphicsFormat f in Enum.GetValues<GraphicsFormat>())
            if (!t.ContainsKey(f)) throw new InvalidOperationException($"The format table has no row for {f}.");
        return t;
    }

    /// <summary>
    /// The gate for each table query: a number cast to GraphicsFormat that is not in the list
    /// throws here.
    /// </summary>
    private static Row Of(GraphicsFormat format) =>
        rows.TryGetValue(format, out var row) ? row : throw new ArgumentOutOfRangeException(nameof(format), format, "Not a graphics format.");

    /// <summary>
    /// True when at least one of the given flags is set, not all of them; the queries that pass
    /// several flags depend on this.
    /// </summary>
    private static bool Has(GraphicsFormat format, Traits traits) => (Of(format).Traits & traits) != 0;

    /// <summary>
    /// Returns the format itself both when it already has alpha and when no alpha counterpart is
    /// linked, so check HasAlphaChannel on the result if alpha is required.
    /// </summary>
    public static GraphicsFormat ConvertToAlphaFormat(GraphicsFormat format) => Of(format).WithAlpha;
    public static bool IsSRGBFormat(GraphicsFormat format) => Has(format, Traits.SRGB);
    public static int GetColorComponentCount(GraphicsFormat format) => Of(format).Color;
    public static int GetAlphaComponentCount(GraphicsFormat format) => Of(format).Alpha;
    public static int GetComponentCount(GraphicsFormat format) => Of(format).Color + Of(format).Alpha;
    public static bool IsCompressedFormat(GraphicsFormat format) => Has(format, Traits.DXTC | Traits.RGTC | Traits.BPTC | Traits.PVRTC | Traits.ETC | Traits.EAC | Traits.ASTC);
    public static bool IsPackedFormat(GraphicsFormat format) => Has(format, Traits.Packed);
    public static bool Is16BitPackedFormat(GraphicsFormat format) => Has(format, Traits.Packed16);
    /// <summary>
    /// The test for alpha above zero keeps None out, which also has no colour channels.
    /// </summary>
    public static bool IsAlphaOnlyFormat(GraphicsFormat format) => Of(format) is { Color: 0, Alpha: > 0 };
    public static bool HasAlphaChannel(GraphicsFormat format) => Of(format).Alpha > 0;
    public static bool IsDepthFormat(GraphicsFormat format) => Has(format, Traits.Depth);
    public static bool IsStencilFormat(GraphicsFormat format) => Has(format, Traits.Stencil);
    /// <summary>Channels stored as standard 16- or 32-bit floats (not the packed unsigned float formats).</summary>
    public static bool IsIEEE754Format(GraphicsFormat format) => Has(format, Traits.SFloat);
    public static bool IsFloatFormat(GraphicsFormat format) => Has(format, Traits.SFloat | Traits.UFloat);
    public static bool IsHalfFormat(GraphicsFormat format) => Has(format, Traits.Half);
    /// <summary>
    /// None is neither unsigned nor signed, so this is not simply the opposite of IsSignedFormat.
    /// </summary>
    public static bool IsUnsignedFormat(GraphicsFormat format) => Has(format, Traits.UNorm | Traits.UInt | Traits.UFloat);
    public static bool IsSignedFormat(GraphicsFormat format) => Has(format, Traits.SNorm | Traits.SInt | Traits.SFloat);
    public static bool IsNormFormat(GraphicsFormat format) => Has(format, Traits.UNorm | Traits.SNorm);
    public static bool IsUNormFormat(GraphicsFormat format) => Has(format, Traits.UNorm);
    public static bool IsSNormFormat(GraphicsFormat format) => Has(format, Traits.SNorm);
    /// <summary>
    /// A depth-stencil format is classed by its depth part: D24_UNorm_S8_UInt is not an integer
    /// format, while S8_UInt is.
    /// </summary>
    public static bool IsIntegerFormat(GraphicsFormat format) => Has(format, Traits.UInt | Traits.SInt);
    public static bool IsUIntFormat(GraphicsFormat format) => Has(format, Traits.UInt);
    public static bool IsSIntFormat(GraphicsFormat format) => Has(format, Traits.SInt);
    public static bool IsDXTCFormat(GraphicsFormat format) => Has(format, Traits.DXTC);
    public static bool IsRGTCFormat(GraphicsFormat format) => Has(format, Traits.RGTC);
    public static bool IsBPTCFormat(GraphicsFormat format) => Has(format, Traits.BPTC);
    public static bool IsBCFormat(GraphicsFormat format) => Has(format, Traits.DXTC | Traits.RGTC | Traits.BPTC);
    public static bool IsPVRTCFormat(GraphicsFormat format) => Has(format, Traits.PVRTC);
    /// <summary>
    /// EAC formats are a separate family and answer false here.
    /// </summary>
    public static bool IsETCFormat(GraphicsFormat format) => Has(format, Traits.ETC);
    public static bool IsASTCFormat(GraphicsFormat format) => Has(format, Traits.ASTC);
    public static bool IsEACFormat(GraphicsFormat format) => Has(format, Traits.EAC);
    /// <summary>One-bit alpha: a pixel is either drawn or not.</summary>
    public static bool IsAlphaTestFormat(GraphicsFormat format) => Has(format, Traits.AlphaTest);
    /// <summary>Extended-range display formats; the desktop has none.</summary>
    public static bool IsXRFormat(GraphicsFormat format) => Has(format, Traits.XR);
    /// <summary>Channels stored in another order than R, G, B, A.</summary>
    public static bool IsSwizzleFormat(GraphicsFormat format) => Has(format, Traits.Swizzled);
    /// <summary>Bytes per block (per pixel for uncompressed formats).</summary>
    public static int GetBlockSize(GraphicsFormat format) => Of(format).BlockBytes;
    public static int GetBlockWidth(GraphicsFormat format) => Of(format).BlockWidth;
    public static int GetBlockHeight(GraphicsFormat format) => Of(format).BlockHeight;
    /// <summary>
    /// A format without an sRGB counterpart comes back unchanged, so the result is not sure to be
    /// sRGB; IsSRGBFormat tells.
    /// </summary>
    public static GraphicsFormat GetSRGBFormat(GraphicsFormat format) => Of(format).Srgb;
    public static GraphicsFormat GetLinearFormat(GraphicsFormat format) => Of(format).Linear;
    public static string GetFormatString(GraphicsFormat format) => Name(format);

    // Checks the value first, so that a number outside the list is refused rather than printed.
    private static string Name(GraphicsFormat format)
    {
        Of(format);
        return format.ToString();
    }
    public static FormatSwizzle GetSwizzleR(GraphicsFormat format) => Swizzle(format, 0);
    public static FormatSwizzle GetSwizzleG(GraphicsFormat format) => Swizzle(format, 1);
    public static FormatSwizzle GetSwizzleB(GraphicsFormat format) => Swizzle(format, 2);
    public static FormatSwizzle GetSwizzleA(GraphicsFormat format) => Swizzle(format, 3);

    /// <summary>
    /// Whatever is not R, G, B, A or 0 becomes One, including a mistyped letter in the table. For
    /// "R001" the four channels give R, Zero, Zero, One.
    /// </summary>
    private static FormatSwizzle Swizzle(GraphicsFormat format, int channel) => Of(format).Swizzle[channel] switch
    {
        'R' => FormatSwizzle.R,
        'G' => FormatSwizzle.G,
        'B' => FormatSwizzle.B,
        'A' => FormatSwizzle.A,
        '0' => FormatSwizzle.Zero,
        _ => FormatSwizzle.One,
    };

    /// <summary>Bytes of one mip level; a PVRTC level holds at least two blocks each way.</summary>
    public static int ComputeMipmapSize(int width, int height, GraphicsFormat format) => ComputeMipmapSize(width, height, 1, format);

    /// <summary>
    /// Counts the blocks needed to cover the level, then multiplies by depth and block bytes. Depth
    /// is counted in single slices, since blocks are flat.
    /// </summary>
    public static int ComputeMipmapSize(int width, int height, int depth, GraphicsFormat format)
    {
        // Halving a size down a mip chain reaches 0, so callers must clamp each side to 1 before
        // asking.
        if (width < 1) throw new ArgumentOutOfRangeException(nameof(width), width, "A mip level is at least one pixel wide.");
        if (height < 1) throw new ArgumentOutOfRangeException(nameof(height), height, "A mip level is at least one pixel high.");
        if (depth < 1) throw new ArgumentOutOfRangeException(nameof(depth), depth, "A mip level is at least one pixel deep.");
        var row = Of(format);
        // Rounds up, because a partly covered block is stored whole: 10 pixels in blocks of 4 give
        // (10 + 3) / 4 = 3 blocks.
        long bx = (width + row.BlockWidth - 1) / row.BlockWidth;
        long by = (height + row.BlockHeight - 1) / row.BlockHeight;
        // A 4x4 level in PVRTC 4Bpp covers one block but is counted as 2 x 2 blocks, 32 bytes
        // instead of 8.
        if ((row.Traits & Traits.PVRTC) != 0) { bx = Math.Max(bx, 2); by = Math.Max(by, 2); }
        // The block counts are long, so the product is too and can be compared with the int limit:
        // 16384 x 16384 at 16 bytes is 4294967296, which would wrap to 0 in an int.
        long bytes = bx * by * depth * row.BlockBytes;
        // The error names width whichever dimension made the level too large; the message gives
        // all three.
        return bytes <= int.MaxValue ? (int)bytes : throw new ArgumentOutOfRangeException(nameof(width), width, $"A {width}x{height}x{depth} {format} level is larger than 2 GiB.");
    }

    /// <summary>The engine's texture formats are never crunch-compressed.</summary>
    public static bool IsCrunchFormat(TextureFormat format) => false;

    /// <summary>
    /// Alpha8 and the 16-bit packed formats ignore isSRGB, since they have no sRGB form. RGBA32 and
    /// ARGB32 share one result, so GetTextureFormat returns RGBA32 for both.
    /// </summary>
    public static GraphicsFormat GetGraphicsFormat(TextureFormat format, bool isSRGB) => format switch
    {
        TextureFormat.Alpha8 => GraphicsFormat.A8_UNorm,
        TextureFormat.ARGB4444 => GraphicsFormat.A4R4G4B4_UNormPack16,
        TextureFormat.RGBA4444 => GraphicsFormat.R4G4B4A4_UNormPack16,
        TextureFormat.RGB565 => GraphicsFormat.R5G6B5_UNormPack16,
        TextureFormat.RGB24 => isSRGB ? GraphicsFormat.R8G8B8_SRGB : GraphicsFormat.R8G8B8_UNorm,
        TextureFormat.RGBA32 or TextureFormat.ARGB32 => isSRGB ? GraphicsFormat.R8G8B8A8_SRGB : GraphicsFormat.R8G8B8A8_UNorm,
        TextureFormat.BGRA32 => isSRGB ? GraphicsFormat.B8G8R8A8_SRGB : GraphicsFormat.B8G8R8A8_UNorm,
        TextureFormat.R8 => isSRGB ? GraphicsFormat.R8_SRGB : GraphicsFormat.R8_UNorm,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Not a texture format."),
    };

    /// <summary>
    /// Depth ignores isSRGB and maps to the combined 24-bit depth and 8-bit stencil format.
    /// </summary>
    public static GraphicsFormat GetGraphicsFormat(RenderTextureFormat format, bool isSRGB) => format switch
    {
        RenderTextureFormat.ARGB32 or RenderTextureFormat.Default => isSRGB ? GraphicsFormat.R8G8B8A8_SRGB : GraphicsFormat.R8G8B8A8_UNorm,
        RenderTextureFormat.R8 => isSRGB ? GraphicsFormat.R8_SRGB : GraphicsFormat.R8_UNorm,
        RenderTextureFormat.Depth => GraphicsFormat.D24_UNorm_S8_UInt,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Not a render-texture format."),
    };

    public static GraphicsFormat GetGraphicsFormat(RenderTextureFormat format, RenderTextureReadWrite readWrite) =>
        GetGraphicsFormat(format, readWrite == RenderTextureReadWrite.sRGB);

    /// <summary>The texture format that stores <paramref name="format"/>; a clear error when none does.</summary>
    public static TextureFormat GetTextureFormat(GraphicsFormat format) => format switch
    {
        GraphicsFormat.A8_UNorm => TextureFormat.Alpha8,
        GraphicsFormat.A4R4G4B4_UNormPack16 => TextureFormat.ARGB4444,
        GraphicsFormat.R4G4B4A4_UNormPack16 => TextureFormat.RGBA4444,
        GraphicsFormat.R5G6B5_UNormPack16 => TextureFormat.RGB565,
        GraphicsFormat.R8G8B8_SRGB or GraphicsFormat.R8G8B8_UNorm => TextureFormat.RGB24,
        GraphicsFormat.R8G8B8A8_SRGB or GraphicsFormat.R8G8B8A8_UNorm => TextureFormat.RGBA32,
        GraphicsFormat.B8G8R8A8_SRGB or GraphicsFormat.B8G8R8A8_UNorm => TextureFormat.BGRA32,
        GraphicsFormat.R8_SRGB or GraphicsFormat.R8_UNorm => TextureFormat.R8,
        _ => throw new ArgumentException($"No texture format stores {Name(format)}.", nameof(format)),
    };

    /// <summary>The render-texture format that draws into <paramref name="format"/>; a clear error when none does.</summary>
    public static RenderTextureFormat GetRenderTextureFormat(GraphicsFormat format)
    {
        // Comes first so that each depth format maps to Depth. The way back does not restore it:
        // D16_UNorm becomes Depth, which converts to D24_UNorm_S8_UInt. A number outside the list
        // already throws in this call.
        if (IsDepthFormat(format)) return RenderTextureFormat.Depth;
        // sRGB and linear variants give the same result, so a caller that needs the encoding must
        // keep it separately, for example from IsSRGBFormat.
        return format switch
        {
            GraphicsFormat.R8G8B8A8_SRGB or GraphicsFormat.R8G8B8A8_UNorm => RenderTextureFormat.ARGB32,
            GraphicsFormat.R8_SRGB or GraphicsFormat.R8_UNorm => RenderTextureFormat.R8,
            _ => throw new ArgumentException($"No render-texture format draws into {Name(format)}.", nameof(format)),
        };
    }
}
