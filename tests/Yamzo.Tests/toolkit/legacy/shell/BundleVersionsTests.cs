/*
 * Pins down how a bundle list is validated, searched and edited. ErrorCheck returns the message of
 * the first problem it meets, or an empty text for an accepted list, so the rows also fix the
 * order of its checks. The two helpers build lists whose entries are valid by default, and a row
 * spoils the field it is about.
 */
using System.Collections.Generic;
using Tiko.ToolKit.Storage;
using Xunit;

namespace Tiko.Legacy.ToolKit.Shell.Tests;

public sealed class BundleVersionsTests
{
    private const string H1 = "0123456789abcdef0123456789abcdef";
    private const string H2 = "fedcba9876543210fedcba9876543210";

    private static BundleVersions Doc(params BundleVersion[] entries) => new() { VersionOfFile = 1, VersionsInfo = new List<BundleVersion>(entries) };

    /// <summary>
    /// Two entries built with the defaults share hash and CRC. Doc(B("a"), B("b")) therefore breaks
    /// two rules, and the expected message shows that copied hashes are reported before copied
    /// CRCs.
    /// </summary>
    private static BundleVersion B(string name, string subpath = "ui", string hash = H1, uint crc = 100000001) => new(name, subpath, hash, crc);

    public static TheoryData<BundleVersions, string> Checks => new()
    {
        { new BundleVersions(), "Empty." },
        { Doc(B("a", hash: H1), B("b", hash: H2, crc: 7)), "" },
        { Doc(B("a", crc: 100000000)), "" },
        { Doc(B("a", crc: uint.MaxValue)), "" },
        { Doc(B("a"), B("")), "Empty bundle name!" },
        // Every name is checked before any subpath.
        { Doc(B("a", subpath: ""), B("b-c")), "\"b-c\" Name must contain only letters, numbers and '_'" },
        { Doc(B("a", subpath: "")), "Empty bundle subpath! \"a\"" },
        { Doc(B("a", subpath: "ui ok")), "\"ui ok\" Subpath must contain only letters, numbers and '_' '/' " },
        { Doc(B("a", subpath: "ui/")), "\"ui/\" Subpath must not contain '/' at start or end." },
        { Doc(B("a"), B("a")), "Bundle a has copy!" },
        { Doc(B("a", hash: "")), "Empty hash field!" },
        { Doc(B("a", hash: "abc")), "Hash \"abc\" length must be 32 symbols!" },
        { Doc(B("a", hash: H1.ToUpperInvariant())), "Hash \"" + H1.ToUpperInvariant() + "\" must contain only a-z and 0-9!" },
        { Doc(B("a"), B("b")), "Hash '" + H1 + "' has copy!" },
        { Doc(B("a", crc: 0)), "Empty CRC field!" },
        { Doc(B("a", hash: H1, crc: 5), B("b", hash: H2, crc: 5)), "CRC '5' has copy!" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Error_check_reports_the_first_problem(BundleVersions document, string message)
    {
        Assert.Equal(message, document.ErrorCheck());
    }

    [Fact]
    public void Find_by_identity_or_version_and_add_or_update_by_name()
    {
        var doc = Doc(B("a", hash: H1, crc: 5));
        Assert.NotNull(doc.Find(new BundleInfo("a", "ui")));
        Assert.Null(doc.Find(new BundleInfo("a", "other")));
        Assert.True(doc.Contain(B("a", hash: H1, crc: 5)));
        Assert.False(doc.Contain(B("a", hash: H1, crc: 6)));

        // The entry is matched by name alone, as subpath, hash and CRC all differ. With just
        // rewriteCRC set, the CRC goes from 5 to 9 while "ui" and H1 stay.
        doc.AddOrUpdate(B("a", subpath: "new", hash: H2, crc: 9), rewriteSubpath: false, rewriteCRC: true, rewriteHash: false);
        var a = Assert.Single(doc.VersionsInfo!);
        Assert.Equal(("ui", H1, 9u), (a.Subpath, a.Hash, a.CRC));
        // No entry is named b yet, so this call appends one.
        doc.AddOrUpdate(B("b"), true, true, true);
        Assert.Equal(2, doc.VersionsInfo!.Count);
        Assert.True(new BundleVersions().isEmpty);
        Assert.False(doc.isEmpty);
    }
}
