// A Color32 as four single-precision lanes (r, g, b, a as 0..255) and back with the write-back
// of Color32Accumulator (round half away from zero, clamp to 0..255), for the colour paths that
// sum four channels at once. Lane arithmetic is the same IEEE single precision as the scalar
// sums, so results equal the accumulator's; the sums handled here are never NaN. On x86 the
// widening and packing take one instruction each.
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Engine;

namespace Tiko.ToolKit.Utilities.ImageProcessing.Accumulators;

internal static class Color32Lanes
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> Load(Color32 pixel)
    {
        var bytes = Vector128.CreateScalarUnsafe(Unsafe.As<Color32, uint>(ref pixel)).AsByte();
        var ints = Sse41.IsSupported
            ? Sse41.ConvertToVector128Int32(bytes)
            : Vector128.WidenLower(Vector128.WidenLower(bytes)).AsInt32();
        return Vector128.ConvertToSingle(ints);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Color32 Store(Vector128<float> channels)
    {
        var clamped = Vector128.Min(Vector128.Max(channels, Vector128<float>.Zero), Vector128.Create(255f)) + Vector128.Create(0.5f);
        var ints = Vector128.ConvertToInt32(clamped);
        uint packed;
        if (Sse2.IsSupported)
        {
            var shorts = Sse2.PackSignedSaturate(ints, ints);
            packed = Sse2.PackUnsignedSaturate(shorts, shorts).AsUInt32().ToScalar();
        }
        else
        {
            var shorts = Vector128.Narrow(ints.AsUInt32(), ints.AsUInt32());
            packed = Vector128.Narrow(shorts, shorts).AsUInt32().ToScalar();
        }
        return Unsafe.As<uint, Color32>(ref packed);
    }

    /// <summary>Two neighbouring pixels in one 256-bit vector (the first in the lower half); only with AVX2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<float> Load2(ulong pixels) =>
        Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Vector128.CreateScalarUnsafe(pixels).AsByte()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong Store2(Vector256<float> channels)
    {
        var clamped = Avx.Add(Avx.Min(Avx.Max(channels, Vector256<float>.Zero), Vector256.Create(255f)), Vector256.Create(0.5f));
        var ints = Avx.ConvertToVector256Int32WithTruncation(clamped);
        var shorts = Avx2.PackSignedSaturate(ints, ints);
        var bytes = Avx2.PackUnsignedSaturate(shorts, shorts).AsUInt32();
        return bytes.GetElement(0) | ((ulong)bytes.GetElement(4) << 32);
    }
}
