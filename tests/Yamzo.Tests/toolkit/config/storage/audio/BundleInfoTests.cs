/*
 * Checks the value equality of the two bundle identity classes: BundleInfo compares name and
 * subpath, and BundleVersion adds hash and CRC. Most cases build two objects, compare them in both
 * directions and require equal hash codes when they are equal. The rest cover setters, reading
 * back from JSON, debug texts and the conversion to a 128-bit hash.
 */
using System;
using Engine;
using Engine.Json;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class BundleInfoTests
{
    [Theory]
    [InlineData("en", "sounds", "en", "sounds", true)]
    [InlineData(null, null, "", "", true)]
    [InlineData("en", "sounds", "EN", "sounds", false)]
    // Swapped texts and pairs of equal texts give equal exclusive-or hash codes: equality must look at the texts.
    [InlineData("a", "b", "b", "a", false)]
    [InlineData("x", "x", "y", "y", false)]
    [InlineData("en", "", "", "en", false)]
    public void Identities_are_equal_when_name_and_subpath_are(string? n1, string? s1, string n2, string s2, bool equal)
    {
        // The constructor takes null for either text, and such an identity equals one made of
        // empty texts.
        var a = new BundleInfo(n1, s1);
        var b = new BundleInfo(n2, s2);
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, b.Equals((object)a));
        // Hash codes are compared only for equal objects; unequal ones may share a code.
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// Four 32-bit groups of value 1.
    /// </summary>
    private const string H1 = "00000001000000010000000100000001";
    /// <summary>
    /// Only the last digit is set; hexadecimal a is 10.
    /// </summary>
    private const string H2 = "0000000000000000000000000000000a";

    [Theory]
    [InlineData("en", "", H1, 0u, "en", "", H1, 0u, true)]
    [InlineData("en", "", H1, 0u, "en", "", H2, 0u, false)]
    [InlineData("en", "", H1, 5u, "en", "", H1, 6u, false)]
    [InlineData("en", "", H1, 0u, "", "en", H1, 0u, false)]
    // The hash text in the name and the name in the hash: the same four hash codes in other fields.
    [InlineData("en", "de", H1, 0u, H1, "de", "en", 0u, false)]
    public void Versions_also_compare_hash_and_crc(string n1, string s1, string h1, uint c1, string n2, string s2, string h2, uint c2, bool equal)
    {
        var a = new BundleVersion(n1, s1, h1, c1);
        var b = new BundleVersion(n2, s2, h2, c2);
        Assert.Equal(equal, a.Equals(b));
        Assert.Equal(equal, b.Equals((object)a));
        // Calling through the base type must still compare hash and CRC. Otherwise two versions of
        // one bundle, say with H1 and H2, would pass as equal there.
        Assert.Equal(equal, ((BundleInfo)a).Equals((BundleInfo)b));
        if (equal) Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    [Fact]
    public void An_identity_never_equals_a_version_of_it()
    {
        var info = new BundleInfo("en", "");
        var version = new BundleVersion("en", "", "", 0);
        // Name and subpath match, yet the result is false in both directions, which keeps equality
        // symmetric between the two classes.
        Assert.False(info.Equals(version));
        Assert.False(version.Equals(info));
    }

    [Fact]
    public void Setters_keep_hash_codes_in_step_and_read_back_records_recompute_them()
    {
        var a = new BundleVersion("en", "", H1, 1);
        // Starts with different values in all four fields and then sets each one, so a setter that
        // left a stale hash code would break the comparison below.
        var b = new BundleVersion("de", "x", H2, 2) { Name = "en", Subpath = "", Hash = H1, CRC = 1 };
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // The cached hash codes are not part of the stored form.
        string json = JsonFields.ToJson(a);
        Assert.DoesNotContain("_hash", json, StringComparison.Ordinal);
        // The overwrite fills fields in an existing object whose hash codes were computed for
        // empty texts. They have to be computed again, or the object read back would equal the
        // first one but hash differently.
        var read = new BundleVersion("", "", "", 0);
        JsonFields.FromJsonOverwrite(json, read);
        Assert.Equal(a, read);
        Assert.Equal(a.GetHashCode(), read.GetHashCode());
    }

    [Fact]
    public void Debug_texts_and_the_128_bit_hash()
    {
        var v = new BundleVersion("en", "sub", H2, 7);
        // True adds labels and quotes, false gives the bare texts, and the call without an
        // argument also writes hash and CRC.
        Assert.Equal("Name: \"en\" Subpath: \"sub\"", v.ToDebugStr(true));
        Assert.Equal("en sub", v.ToDebugStr(false));
        Assert.Equal("\"en\" \"sub\" \"" + H2 + "\" \"7\"", v.ToDebugStr());
        // The final a of H2 ends up as 10 in the second half of the hash.
        Assert.Equal(new Hash128(0, 10), v.GetHash128());
        Assert.Equal(new Hash128(1u, 1u, 1u, 1u), new BundleVersion("en", "", H1, 0).GetHash128());
        // A null hash text gives the default value, while text that is not a hash throws.
        Assert.Equal(default, new BundleVersion("en", "", null, 0).GetHash128());
        Assert.Throws<FormatException>(() => new BundleVersion("en", "", "xyz", 0).GetHash128());
    }
}
