/*
 * Checks the device queries behind SystemUtilitiesProxy: choosing an interface language, launching
 * another application, and reading values that may be missing. Language cases pass the device tag
 * through a delegate or override the desktop locale setting. Launch and fallback cases replace
 * DesktopServices.System with FlakyLaunch, whose answers and failures are fixed, and read the
 * outcome from its call counter or from the engine log.
 */
using System;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Testing;
using Xunit;

namespace Tiko.ToolKit.Utilities.SystemInfo.Tests;

public sealed class SystemUtilitiesProxyTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A traditional Chinese tag does not accept plain zh and falls to the default en, while zhTW
    /// matches it. For de-CH the plain de wins over deAT, but deAT is taken when it is the sole
    /// German choice. An empty or unmatched tag gives the default.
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

    /// <summary>
    /// The delegate throws, so the case passes only if the default is returned before the device
    /// tag is asked for.
    /// </summary>
    [Fact]
    public void EmptySupportedListDoesNotAskTheDevice()
        => Assert.Equal(VorlinAppUILang.ru, SystemUtilitiesProxy.GetPreferredAppLanguage(Array.Empty<VorlinAppUILang>(), VorlinAppUILang.ru,
            () => throw new InvalidOperationException("asked")));

    [Fact]
    public void OpeningAMissingProgramIsLogged()
    {
        var lines = new System.Collections.Generic.List<string>();
        Action<LogType, string, string> keep = (_, text, _) => lines.Add(text);
        // EngineLog's event is static and would keep this handler after the case ends, so the
        // finally block takes it off even when the call throws.
        EngineLog.MessageLogged += keep;
        try { SystemUtilitiesProxy.OpenApp("com.nobody.app"); }
        finally { EngineLog.MessageLogged -= keep; }
        // Matching the end of the line leaves room for a prefix in front of the message.
        Assert.Contains(lines, l => l.EndsWith("SysUtilsProxy: OpenApp: can not open app: com.nobody.app", StringComparison.Ordinal));
    }

    /// <summary>
    /// Below API level 21 the script part is cut out, so zh-Hans-CN becomes zh-CN and sr-Latn
    /// becomes sr. From 21 on the tag is unchanged, and a tag without a script passes through at
    /// the older levels too.
    /// </summary>
    [Theory]
    [InlineData("zh-Hans-CN", 19, "zh-CN")]
    [InlineData("zh-Hans-CN", 21, "zh-Hans-CN")]
    [InlineData("sr-Latn", 20, "sr")]
    [InlineData("pt-BR", 19, "pt-BR")]
    [InlineData("", 19, "")]
    public void OlderSystemsReportNoScript(string reported, int apiLevel, string expected)
        => Assert.Equal(expected, SystemUtilitiesProxy.DeviceTag(reported, apiLevel));

    [Fact]
    public void TheDeviceLocaleComesFromTheSystemQueries()
    {
        // No delegate is passed below, so the tag must come from this overridden setting; de-CH
        // then resolves to de.
        DesktopSettings.Override("system.locale", "de-CH");
        Assert.Equal(VorlinAppUILang.de, SystemUtilitiesProxy.GetPreferredAppLanguage(new[] { VorlinAppUILang.en, VorlinAppUILang.de }, VorlinAppUILang.en));
    }

    /// <summary>System queries whose launch throws a given number of times before it answers.</summary>
    private sealed class FlakyLaunch : ISystemQueries
    {
        /// <summary>
        /// Launches still due to fail. It is lowered on each call, so 1 means that the first call
        /// throws and the second succeeds.
        /// </summary>
        public int Throws;
        /// <summary>
        /// Raised before the throw, so failed attempts are counted too.
        /// </summary>
        public int Calls;
        public bool AppIsInstalled(string package) => true;
        public bool OpenApp(string package)
        {
            Calls++;
            if (Throws-- > 0) throw new InvalidOperationException("launch failed");
            return true;
        }
        public int ApiLevel => throw new InvalidOperationException("no version class");
        public float Dpi => 0.5f;
        public float ScreenSize => 0f;
        public bool IsTV => false;
        public long FreeDiskSpace => 0;
        public string PreferredLocaleTag => "";
    }

    /// <summary>
    /// Two attempts are the limit: one failure is retried silently, and a second one ends in the
    /// log message without a third call.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(2, 2, true)]
    public void ALaunchThatThrowsIsTriedOnceMore(int throws, int calls, bool logged)
    {
        var queries = new FlakyLaunch { Throws = throws };
        DesktopServices.System = queries;
        var lines = new System.Collections.Generic.List<string>();
        Action<LogType, string, string> keep = (_, text, _) => lines.Add(text);
        EngineLog.MessageLogged += keep;
        try { SystemUtilitiesProxy.OpenApp("com.some.app"); }
        finally { EngineLog.MessageLogged -= keep; }
        Assert.Equal(calls, queries.Calls);
        Assert.Equal(logged, lines.Exists(l => l.Contains("can not open app: com.some.app", StringComparison.Ordinal)));
    }

    [Fact]
    public void UnreadableOrMissingValuesFallBack()
    {
        DesktopServices.System = new FlakyLaunch();
        Assert.Equal(0, SystemUtilitiesProxy.ApiLevel);
        // FlakyLaunch reports 0.5, which is too small to be used as a density, so 160 is returned.
        // ApiLevel above throws inside the query and comes back as 0.
        Assert.Equal(160f, SystemUtilitiesProxy.Dpi);
    }
}
