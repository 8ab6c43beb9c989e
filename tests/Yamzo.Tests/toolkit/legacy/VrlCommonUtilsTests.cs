/*
 * Pins down the static helpers that turn version texts into versions and integer codes, name
 * preference keys after types and load customisable templates. The text cases are tables of input
 * and expected result that call the helper directly. The template test writes files below the
 * host's data directory and points the resource loader there, a setting shared by the process that
 * Dispose clears before ending the host.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.Legacy.ToolKit.Tests;

public sealed class VrlCommonUtilsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose()
    {
        Resources.SetContentRoot(null);
        host.Dispose();
    }

    [Theory]
    [InlineData("1.2.3", "1.2.3.1")]
    [InlineData("2.9.99.1000", "3.0.0.0")]
    [InlineData("1.2.99.1000", "1.3.0.0")]
    [InlineData("0.5", "1.5.0.1")]
    [InlineData("1.12.3.4", "2.0.3.4")]
    [InlineData("1.2.x", "1.0.0.1")]
    [InlineData("", "1.0.0.1")]
    [InlineData("7", "1.0.0.1")]
    public void Normalises_version_texts_with_carries(string text, string expected)
    {
        Assert.Equal(Version.Parse(expected), VrlCommonUtils.GetAppVersion(text));
    }

    [Fact]
    public void A_version_of_digits_and_points_that_does_not_parse_is_reported_and_gives_the_default()
    {
        var errors = new List<string>();
        void Keep(LogType type, string message, string stack) { if (type == LogType.Error) errors.Add(message); }
        // The log event is static, so the handler is removed in the finally block even when the
        // assertion throws.
        EngineLog.MessageLogged += Keep;
        try { Assert.Equal(new Version(1, 0, 0, 1), VrlCommonUtils.GetAppVersion("1..2")); }
        finally { EngineLog.MessageLogged -= Keep; }
        Assert.Equal(new[] { "VrlCommonUtils: GetAppVersion: version parsing error!" }, errors);
    }

    [Theory]
    [InlineData("1.2.3.4", 1203004)]
    [InlineData("1.2.3", 1203001)]
    [InlineData("bad", 1000001)]
    public void Application_bundle_codes(string text, int code)
    {
        Assert.Equal(code, VrlCommonUtils.GetAppBundleCode(text));
    }

    /// <summary>
    /// The code is major x 1000 + minor x 100 + build, with the revision left out. A build above 99
    /// becomes 0 and adds one to the minor, so 1.2.150 gives 1300. A leading minus is dropped, but
    /// the smallest integer has no positive counterpart and yields the default 1000, as do texts
    /// with a wrong number of parts.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 1203)]
    [InlineData("1.10.5", 2005)]
    [InlineData("1.2.150", 1300)]
    [InlineData("1.9.100", 2000)]
    [InlineData("-1.2.3.9", 1203)]
    [InlineData("1.2", 1000)]
    [InlineData("1.2.3.4.5", 1000)]
    [InlineData("1.b.3", 1000)]
    [InlineData("1.2.-2147483648", 1000)]
    public void Asset_bundle_codes_of_texts(string text, int code)
    {
        Assert.Equal(code, VrlCommonUtils.GetAssetBundleCode(text));
    }

    [Fact]
    public void Asset_bundle_code_of_a_version_and_preference_names_of_types()
    {
        Assert.Equal(2345, VrlCommonUtils.GetAssetBundleCode(new Version(2, 3, 45, 6)));
        Assert.Equal("vtk_VrlObjectUid", VrlCommonUtils.GetTypeForPlayerPrefs<VrlObjectUid>());
        Assert.Equal("vtk_String", VrlCommonUtils.GetObjectTypeForPlayerPrefs("text"));
        Assert.False(VrlCommonUtils.IsAppInstalled(""));
    }

    [Fact]
    public void Customisable_templates_prefer_the_custom_one_then_the_default_one()
    {
        var content = Path.Combine(host.DataDir, "content");
        // Popup exists in both folders, Frame only in the default one and Missing in neither,
        // which covers the three outcomes of the lookup.
        Write(content, "Resources/custom/Popup.template.yaml", "name: CustomPopup\n");
        Write(content, "Resources/default/Popup.template.yaml", "name: DefaultPopup\n");
        Write(content, "Resources/default/Frame.template.yaml", "name: DefaultFrame\n");
        Resources.SetContentRoot(content);

        Assert.Equal("CustomPopup", VrlCommonUtils.LoadCustomizeTemplate("Popup")!.Name);
        Assert.Equal("DefaultFrame", VrlCommonUtils.LoadCustomizeTemplate("Frame")!.Name);
        Assert.Null(VrlCommonUtils.LoadCustomizeTemplate("Missing"));
    }

    private static void Write(string root, string relative, string text)
    {
        var full = Path.Combine(root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
