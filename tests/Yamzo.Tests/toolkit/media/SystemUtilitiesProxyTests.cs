/*
 * Covers three platform queries: matching the device's language tag to the supported languages,
 * asking whether an application is installed, and opening one that is missing. The device tag is
 * passed in as a delegate, so the language cases do not depend on the machine running them.
 */
using System;
using Engine;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.SystemInfo.Tests;

public sealed class SystemUtilitiesProxyTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The last argument is the expected pick, with English as the fallback. Traditional Chinese
    /// does not settle for zh: "zh-Hant-TW" gives en unless zhTW is supported. For "de-CH" plain de
    /// wins over deAT, but deAT is taken when it is the only German. An empty or unmatched tag
    /// gives the fallback.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", new[] { VorlinAppUILang.en, VorlinAppUILang.zh }, VorlinAppUILang.zh)]
    [InlineData("zh-Hant-TW", new[] { VorlinAppUILang.en, VorlinAppUILang.zh }, VorlinAppUILang.en)]
    [InlineData("zh-Hant-TW", new[] { VorlinAppUILang.en, VorlinAppUILang.zhTW }, VorlinAppUILang.zhTW)]
    [InlineData("en-GB", new[] { VorlinAppUILang.en }, VorlinAppUILang.en)]
    [InlineData("pt-BR", new[] { VorlinAppUILang.en, VorlinAppUILang.pt }, VorlinAppUILang.pt)]
    [InlineData("de-CH", new[] { VorlinAppUILang.en, VorlinAppUILang.de, VorlinAppUILang.deAT }, VorlinAppUILang.de)]
    [InlineData("de-CH", new[] { VorlinAppUILang.en, VorlinAppUILang.deAT }, VorlinAppUILang.deAT)]
    [InlineData("sv-SE", new[] { VorlinAppUILang.en, VorlinAppUILang.de }, VorlinAppUILang.en)]
    [InlineData("", new[] { VorlinAppUILang.en, VorlinAppUILang.de }, VorlinAppUILang.en)]
    [InlineData("fr-FR", new[] { VorlinAppUILang.en, VorlinAppUILang.fr }, VorlinAppUILang.fr)]
    public void PreferredLanguage(string deviceTag, VorlinAppUILang[] supported, VorlinAppUILang expected)
        => Assert.Equal(expected, SystemUtilitiesProxy.GetPreferredAppLanguage(supported, VorlinAppUILang.en, () => deviceTag));

    [Fact]
    public void EmptySupportedListDoesNotAskTheDevice()
        => Assert.Equal(VorlinAppUILang.ru, SystemUtilitiesProxy.GetPreferredAppLanguage(Array.Empty<VorlinAppUILang>(), VorlinAppUILang.ru,
            () => throw new InvalidOperationException("asked")));

    [Fact]
    public void InstalledChecks()
    {
        Assert.False(new ApplicationInstallInfo().IsInstalled(""));
        Assert.False(new ApplicationInstallInfo().IsInstalled("com.nobody.app"));
        // The simulation with everything installed accepts even an empty identifier, which the
        // real check above rejects.
        Assert.True(new SimulatedApplicationInfo(allApplicationsInstalled: true).IsInstalled(""));
        var some = new SimulatedApplicationInfo(new[] { "a.b" });
        Assert.True(some.IsInstalled("a.b"));
        Assert.False(some.IsInstalled("a.c"));
    }

    [Fact]
    public void OpeningAMissingProgramIsLogged()
    {
        var lines = new System.Collections.Generic.List<string>();
        Action<LogType, string, string> keep = (_, text, _) => lines.Add(text);
        EngineLog.MessageLogged += keep;
        // The handler is removed in finally, so an exception from OpenApp cannot leave it attached
        // for later tests.
        try { SystemUtilitiesProxy.OpenApp("com.nobody.app"); }
        finally { EngineLog.MessageLogged -= keep; }
        // Only the end of the line is compared, which leaves room for a prefix before the message.
        Assert.Contains(lines, l => l.EndsWith("SysUtilsProxy: OpenApp: can not open app: com.nobody.app", StringComparison.Ordinal));
    }
}
