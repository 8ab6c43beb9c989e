/*
 * Checks the versions data model without a loader: which problem ErrorCheck reports first, and how
 * the data passes through JSON. The checker cases are written in a short text form that Data turns
 * into objects, including broken ones. The JSON test takes its text from AudioTestWorld.Doc, the
 * builder the loader tests also use.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.Storage.Tests;

public sealed class AudioVersionsTests
{
    /// <summary>Entries "1.0:en,de|2.0:"; a version without ':' has no bundle list; null: no "VersionsInfo".</summary>
    private static AudioVersions_r1 Data(string? entries)
    {
        var data = new AudioVersions_r1 { VersionOfFile = 1 };
        // Leaves the list null, whereas an empty text gives an empty list; the checker must report
        // both with the same message.
        if (entries is null) return data;
        data.VersionsInfo = new List<AppBundleVersion>();
        foreach (var part in entries.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var bits = part.Split(':');
            // "_" stands for an empty text, because the split drops empty parts and could not
            // carry an empty name.
            var entry = new AppBundleVersion { AppVersion = bits[0] == "_" ? "" : bits[0] };
            // "2.0" has no colon and keeps a null bundle list, while "1.0:" splits into "1.0" and
            // "" and gets an empty one. Both count as missing bundle information.
            if (bits.Length > 1)
                entry.BundleVersions = bits[1].Split(',', StringSplitOptions.RemoveEmptyEntries)
                    .Select(n => new BundleVersions { Name = n == "_" ? "" : n, Version = 1 }).ToList();
            data.VersionsInfo.Add(entry);
        }
        return data;
    }

    /// <summary>
    /// An empty message means the data is valid. Versions are compared as numbers: 01.0 is a copy
    /// of 1.0, but 1.0.0 is not, since System.Version ranks a missing build part below 0. Bundle
    /// names must be unique only within one version and differ by case, so "en" may appear under
    /// both 1.0 and 2.0, and "EN" beside it.
    /// </summary>
    [Theory]
    [InlineData("1.0:en,de|2.0.1:en", "")]
    [InlineData("1.0:en|1.0.0:en", "")]
    [InlineData("_:en", "Empty version field!")]
    [InlineData("1.0:en|0.9:en", "Version '0.9' is not correct!")]
    [InlineData("1.x:en", "Version '1.x' is not correct!")]
    [InlineData("1:en", "Version '1' is not correct!")]
    [InlineData("1.2.3.4.5:en", "Version '1.2.3.4.5' is not correct!")]
    [InlineData("1.0:en|2.0:en|1.0:de", "Version '1.0' has copy!")]
    [InlineData("1.0:en|01.0:de", "Version '1.0' has copy!")]
    [InlineData("2.0:en|1.0:en|_:en", "Empty version field!")]
    [InlineData(null, "Empty version info!!!")]
    [InlineData("", "Empty version info!!!")]
    [InlineData("1.0:en|2.0", "Empty bundle version information for version: 2.0")]
    [InlineData("1.0:", "Empty bundle version information for version: 1.0")]
    [InlineData("1.0:en,_", "Empty bundle name!")]
    [InlineData("1.0:en,e-n", "'str' Name must contain only letters, numbers and '_'")]
    [InlineData("1.0:en,zh_CN,de,en", "Bundle with name 'en' has copy!")]
    [InlineData("1.0:en|2.0:en,EN", "")]
    // A line feed at the end is not a digit, letter or '_'.
    [InlineData("1.0\n:en", "Version '1.0\n' is not correct!")]
    [InlineData("1.0:en\n", "'str' Name must contain only letters, numbers and '_'")]
    // Every list is checked for emptiness before the names of any list.
    [InlineData("1.0:en,_|2.0", "Empty bundle version information for version: 2.0")]
    [InlineData("1.0:en,en|2.0:", "Empty bundle version information for version: 2.0")]
    public void The_checker_names_the_first_problem(string? entries, string message) =>
        Assert.Equal(message, Data(entries).ErrorCheck());

    [Fact]
    public void A_versions_text_reads_back_with_its_field_names()
    {
        var text = AudioTestWorld.Doc(4, "1.0:en=3,de=2|2.1.7:fr=9");
        var data = AudioVersions_r1.FromJson(text)!;
        Assert.Equal(4, data.VersionOfFile);
        Assert.Equal(new[] { "1.0", "2.1.7" }, data.VersionsInfo!.Select(v => v.AppVersion));
        // The text is parsed into a Version with three parts, leaving the revision undefined.
        Assert.Equal(new Version(2, 1, 7), data.VersionsInfo![1].GetAppVersion());
        Assert.Equal(("fr", 9), (data.VersionsInfo![1].BundleVersions![0].Name, data.VersionsInfo![1].BundleVersions![0].Version));
        // The output must match the input character for character, which fixes the field names,
        // their order and the absence of spaces.
        Assert.Equal(text, data.ToJson());
        // A file version alone does not make the data usable; without a list of versions it counts
        // as empty.
        Assert.True(AudioVersions_r1.FromJson("{\"VersionOfFile\":4}")!.isEmpty());
        // Malformed text gives null instead of an exception, and IsEmpty accepts null, so the two
        // can be chained.
        Assert.Null(AudioVersions_r1.FromJson("{not json"));
        Assert.True(AudioVersions_r1.IsEmpty(null));
    }
}
