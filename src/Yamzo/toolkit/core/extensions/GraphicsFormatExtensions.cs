// Queries and conversions over the engine's pixel formats. Most answers are the engine's
// format table's; the size rules of compressed textures are our own: PVRTC textures are square
// powers of two at least two blocks wide, other compressed formats need powers of two only for
// mipmaps.
using Engine;

namespace Tiko.ToolKit.Extensions;

/// <summary>
/// Lets format questions be asked on the value itself by forwarding to the static
/// GraphicsFormatUtility, with no state and no checks of its own, so an unusual value gets whatever
/// answer the engine's table gives. GraphicsFormat is the hub of the conversions: TextureFormat and
/// RenderTextureFormat are turned into it first and from there into each other. The size rules at
/// the end combine the forwarded block dimensions with the compressed and PVRTC tests, so they
/// follow the table when it changes.
/// </summary>
public static class GraphicsFormatExtensions
{
    public static GraphicsFormat ConvertToAlphaFormat(this GraphicsFormat format) => GraphicsFormatUtility.ConvertToAlphaFormat(format);
    public static bool IsSRGBFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsSRGBFormat(format);
    public static int GetColorComponentCount(this GraphicsFormat format) => GraphicsFormatUtility.GetColorComponentCount(format);
    public static int GetAlphaComponentCount(this GraphicsFormat format) => GraphicsFormatUtility.GetAlphaComponentCount(format);
    public static int GetComponentCount(this GraphicsFormat format) => GraphicsFormatUtility.GetComponentCount(format);
    /// <summary>
    /// Gates IsPowerOfTwo: a format that is not compressed by this answer is free of the
    /// power-of-two rule, with or without mipmaps.
    /// </summary>
    public static bool IsCompressedFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsCompressedFormat(format);
    public static bool IsPackedFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsPackedFormat(format);
    public static bool Is16BitPackedFormat(this GraphicsFormat format) => GraphicsFormatUtility.Is16BitPackedFormat(format);
    public static bool IsAlphaOnlyFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsAlphaOnlyFormat(format);
    public static bool HasAlphaChannel(this GraphicsFormat format) => GraphicsFormatUtility.HasAlphaChannel(format);
    public static bool IsDepthFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsDepthFormat(format);
    public static bool IsStencilFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsStencilFormat(format);
    public static bool IsIEEE754Format(this GraphicsFormat format) => GraphicsFormatUtility.IsIEEE754Format(format);
    public static bool IsFloatFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsFloatFormat(format);
    public static bool IsHalfFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsHalfFormat(format);
    public static bool IsUnsignedFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsUnsignedFormat(format);
    public static bool IsSignedFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsSignedFormat(format);
    public static bool IsNormFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsNormFormat(format);
    public static bool IsUNormFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsUNormFormat(format);
    public static bool IsSNormFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsSNormFormat(format);
    public static bool IsIntegerFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsIntegerFormat(format);
    public static bool IsUIntFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsUIntFormat(format);
    public static bool IsSIntFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsSIntFormat(format);
    public static bool IsDXTCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsDXTCFormat(format);
    public static bool IsRGTCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsRGTCFormat(format);
    public static bool IsBPTCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsBPTCFormat(format);
    public static bool IsBCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsBCFormat(format);
    /// <summary>
    /// The one switch behind the special size rules: it makes IsSquare true, makes IsPowerOfTwo
    /// hold for a compressed format even without mipmaps, and doubles the GetMin results.
    /// </summary>
    public static bool IsPVRTCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsPVRTCFormat(format);
    public static bool IsETCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsETCFormat(format);
    public static bool IsASTCFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsASTCFormat(format);
    public static bool IsEACFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsEACFormat(format);
    public static bool IsAlphaTestFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsAlphaTestFormat(format);
    public static bool IsXRFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsXRFormat(format);
    public static bool IsSwizzleFormat(this GraphicsFormat format) => GraphicsFormatUtility.IsSwizzleFormat(format);
    public static int GetBlockSize(this GraphicsFormat format) => GraphicsFormatUtility.GetBlockSize(format);
    public static int GetBlockWidth(this GraphicsFormat format) => GraphicsFormatUtility.GetBlockWidth(format);
    public static int GetBlockHeight(this GraphicsFormat format) => GraphicsFormatUtility.GetBlockHeight(format);
    public static GraphicsFormat GetSRGBFormat(this GraphicsFormat format) => GraphicsFormatUtility.GetSRGBFormat(format);
    public static GraphicsFormat GetLinearFormat(this GraphicsFormat format) => GraphicsFormatUtility.GetLinearFormat(format);
    public static string GetFormatString(this GraphicsFormat format) => GraphicsFormatUtility.GetFormatString(format);
    public static FormatSwizzle GetSwizzleR(this GraphicsFormat format) => GraphicsFormatUtility.GetSwizzleR(format);
    public static FormatSwizzle GetSwizzleG(this GraphicsFormat format) => GraphicsFormatUtility.GetSwizzleG(format);
    public static FormatSwizzle GetSwizzleB(this GraphicsFormat format) => GraphicsFormatUtility.GetSwizzleB(format);
    public static FormatSwizzle GetSwizzleA(this GraphicsFormat format) => GraphicsFormatUtility.GetSwizzleA(format);

    /// <summary>
    /// The format moves from first argument to last on the way to the engine. Width and height are
    /// both int, so swapping them here would still compile.
    /// </summary>
    public static int ComputeMipmapSize(this GraphicsFormat format, int width, int height) => GraphicsFormatUtility.ComputeMipmapSize(width, height, format);

    /// <summary>
    /// The third integer is the depth; leaving it out selects the two-dimensional overload above
    /// instead of causing an error.
    /// </summary>
    public static int ComputeMipmapSize(this GraphicsFormat format, int width, int height, int depth) => GraphicsFormatUtility.ComputeMipmapSize(width, height, depth, format);

    /// <summary>
    /// Asked of a TextureFormat, unlike the queries above, so a GraphicsFormat cannot be tested
    /// with it directly.
    /// </summary>
    public static bool IsCrunchFormat(this TextureFormat format) => GraphicsFormatUtility.IsCrunchFormat(format);

    /// <summary>
    /// The caller supplies the colour space through the flag, and it goes into the lookup together
    /// with the format.
    /// </summary>
    public static GraphicsFormat ToGraphicsFormat(this TextureFormat format, bool sRGB) => GraphicsFormatUtility.GetGraphicsFormat(format, sRGB);

    public static GraphicsFormat ToGraphicsFormat(this RenderTextureFormat format, bool sRGB) => GraphicsFormatUtility.GetGraphicsFormat(format, sRGB);

    /// <summary>
    /// For callers that hold a RenderTextureReadWrite setting instead of a plain flag; the engine
    /// turns that setting into a colour space.
    /// </summary>
    public static GraphicsFormat ToGraphicsFormat(this RenderTextureFormat format, RenderTextureReadWrite readWrite) => GraphicsFormatUtility.GetGraphicsFormat(format, readWrite);

    /// <summary>
    /// The result comes without an sRGB flag, so a caller that needs the colour space later should
    /// ask IsSRGBFormat before converting.
    /// </summary>
    public static TextureFormat ToTextureFormat(this GraphicsFormat format) => GraphicsFormatUtility.GetTextureFormat(format);

    public static RenderTextureFormat ToRenderTextureFormat(this GraphicsFormat format) => GraphicsFormatUtility.GetRenderTextureFormat(format);

    /// <summary>
    /// Goes through GraphicsFormat because the two enums have no direct lookup here. The flag is
    /// fixed to false, so the non-sRGB entry is used and the caller keeps track of the colour space
    /// separately. The last call binds to the GraphicsFormat overload, so this does not call
    /// itself.
    /// </summary>
    public static RenderTextureFormat ToRenderTextureFormat(this TextureFormat format) => format.ToGraphicsFormat(false).ToRenderTextureFormat();

    /// <summary>
    /// The same two steps in the other direction, again with the flag false; that bool also selects
    /// the overload without RenderTextureReadWrite.
    /// </summary>
    public static TextureFormat ToTextureFormat(this RenderTextureFormat format) => format.ToGraphicsFormat(false).ToTextureFormat();

    /// <summary>Whether the texture's sides must be powers of two.</summary>
    public static bool IsPowerOfTwo(this GraphicsFormat format, bool hasMipmaps)
    {
        // Uncompressed formats leave here before mipmaps are considered, so hasMipmaps matters
        // only for compressed ones.
        if (!format.IsCompressedFormat()) return false;
        // A DXTC format gives true with mipmaps and false without, while a PVRTC format gives true
        // in both cases.
        return hasMipmaps || format.IsPVRTCFormat();
    }

    /// <summary>
    /// Covers equal sides only; the power-of-two rule and the minimum sides have to be checked
    /// separately.
    /// </summary>
    public static bool IsSquare(this GraphicsFormat format) => format.IsPVRTCFormat();

    /// <summary>
    /// In pixels: a block 4 wide gives 8 for PVRTC, which needs two blocks per side, and 4 for
    /// another format.
    /// </summary>
    public static int GetMinWidth(this GraphicsFormat format) => format.GetBlockWidth() * (format.IsPVRTCFormat() ? 2 : 1);

    /// <summary>
    /// Worked out independently of the width: a PVRTC block of 8 by 4 gives minimums of 16 and 8,
    /// so code that needs one side length for both must also take IsSquare into account.
    /// </summary>
    public static int GetMinHeight(this GraphicsFormat format) => format.GetBlockHeight() * (format.IsPVRTCFormat() ? 2 : 1);

    public static int GetMinSize(this GraphicsFormat format) => format.GetBlockSize() * (format.IsPVRTCFormat() ? 2 : 1);
}
