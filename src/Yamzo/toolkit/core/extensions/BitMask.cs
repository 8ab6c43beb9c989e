// Builds a mask from a row of bits written as they read: the last element is bit 0.
using System;

namespace Tiko.ToolKit.Extensions;

public static class BitMask
{
    /// <summary>ORs each element shifted by its distance from the end (elements are not reduced to
    /// one bit; past 64 elements the shift wraps).</summary>
    public static ulong Make(params ulong[] bits)
    {
        ArgumentNullException.ThrowIfNull(bits);
        ulong mask = 0;
        int last = bits.Length - 1;
        for (int i = 0; i <= last; i++) mask |= bits[i] << ((last - i) & 63);
        return mask;
    }
}
