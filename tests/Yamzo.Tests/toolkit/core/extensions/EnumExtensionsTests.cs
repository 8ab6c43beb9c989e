/*
 * Checks the conversions between enums and text or engine values: language tags, enum parsing,
 * system languages, stores and platforms. Most tests are tables that pair listed values with a
 * fallback case, since input without a match usually yields a default rather than an exception.
 * The engine host exists for each test case and is closed by Dispose.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Extensions.Tests;

public sealed class EnumExtensionsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Matching is case-sensitive, so "EN" gets the supplied default, as does the empty string. The
    /// default is ko, which none of the tags stands for, so a fallback cannot pass for a match.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", VorlinAppUILang.zh)]
    [InlineData("zh-TW", VorlinAppUILang.zhTW)]
    [InlineData("zh", VorlinAppUILang.zh)]
    [InlineData("en-GB", VorlinAppUILang.enGB)]
    [InlineData("EN", VorlinAppUILang.ko)]
    [InlineData("", VorlinAppUILang.ko)]
    public void TagsConvertToLanguages(string tag, VorlinAppUILang expected)
        => Assert.Equal(expected, tag.ConvertBCP47TagToVorlinAppLanguage(VorlinAppUILang.ko));

    /// <summary>
    /// The value none still gives "en" for both tag forms but "uni" in the third. Regions use a
    /// hyphen in the first form and an underscore in the second, and zh gains the region CN in
    /// both.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppUILang.none, "en", "en", "uni")]
    [InlineData(VorlinAppUILang.zh, "zh-CN", "zh_CN", "zh")]
    [InlineData(VorlinAppUILang.enGB, "en-GB", "en_GB", "enGB")]
    [InlineData(VorlinAppUILang.ru, "ru", "ru", "ru")]
    public void LanguagesGiveTheirTags(VorlinAppUILang lang, string bcp, string xcode, string iso)
    {
        Assert.Equal(bcp, lang.ToBCP47Tag());
        Assert.Equal(xcode, lang.ToXCodeLocalIdentifier());
        Assert.Equal(iso, lang.ToISO639_1());
    }

    [Fact]
    public void ParseWithDefaultLogsOnlyRealFailures()
    {
        // Numeric text is accepted as the underlying value, so "3" gives ja.
        Assert.Equal(VorlinAppUILang.ja, "3".ConvertToEnum(VorlinAppUILang.en));
        Assert.Equal(VorlinAppUILang.en, "".ConvertToEnum(VorlinAppUILang.en));
        string? line = null;
        EngineLog.MessageLogged += (_, text, _) => line = text;
        // Text that cannot be parsed returns the default and logs the text with the full type
        // name. The overload without a default throws instead.
        Assert.Equal(VorlinAppUILang.en, "xx".ConvertToEnum(VorlinAppUILang.en));
        Assert.StartsWith("Can not convert 'xx' to Tiko.ToolKit.VorlinAppUILang Message:", line);
        Assert.Throws<ArgumentException>(() => "xx".ConvertToEnum<VorlinAppUILang>());
        // Enum parsing trims spaces and joins comma-separated names with a bitwise or, so the
        // result need not be a defined member.
        Assert.Equal(VorlinAppUILang.en | VorlinAppUILang.ru, " en, ru".ConvertToEnum<VorlinAppUILang>());
        // A value without a defined name gives null, not its digits.
        Assert.Null(((VorlinAppUILang)4242).ConvertToString());
    }

    /// <summary>
    /// A system language without a match, such as Polish here, gives none instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Russian, VorlinAppUILang.ru)]
    [InlineData(SystemLanguage.Chinese, VorlinAppUILang.zh)]
    [InlineData(SystemLanguage.Polish, VorlinAppUILang.none)]
    [InlineData(SystemLanguage.Unknown, VorlinAppUILang.none)]
    public void SystemLanguagesMap(SystemLanguage system, VorlinAppUILang expected) => Assert.Equal(expected, system.ToVorlinAppUILang());

    /// <summary>
    /// Only std is replaced, here by google. A store that is already specific comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppStore.std, VorlinAppStore.google)]
    [InlineData(VorlinAppStore.apple, VorlinAppStore.apple)]
    [InlineData(VorlinAppStore.appletv, VorlinAppStore.appletv)]
    [InlineData(VorlinAppStore.amazon, VorlinAppStore.amazon)]
    public void AutoDetectOnlyResolvesTheStandardStore(VorlinAppStore store, VorlinAppStore expected) => Assert.Equal(expected, store.AutoDetect());

    /// <summary>
    /// LinuxPlayer is neither of the two mobile platforms and ends up as editor.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, VorlinAppPlatform.android)]
    [InlineData(RuntimePlatform.IPhonePlayer, VorlinAppPlatform.ios)]
    [InlineData(RuntimePlatform.LinuxPlayer, VorlinAppPlatform.editor)]
    public void PlatformsMap(RuntimePlatform platform, VorlinAppPlatform expected) => Assert.Equal(expected, platform.ToVorlinAppPlatform());
}
