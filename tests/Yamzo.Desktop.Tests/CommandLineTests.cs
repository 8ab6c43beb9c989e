/*
 * Pins down what the desktop program makes of its start: its arguments, its language, the folders
 * it keeps files in and the application id in a store link. The argument, folder and link tests
 * pass their input straight in and compare what comes back; the folder tests hand over a lookup
 * function in place of the process's environment. The language tests instead work on static engine
 * state, so they need an engine host and the content's localization loaded before a language is
 * applied.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Localization;
using Engine.Testing;
using Xunit;

namespace Yamzo.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void EveryFlagIsRead()
    {
        // Values may be empty after the equals sign ("a.b="), and --set may be repeated.
        // --headless is left out because it is refused together with --screenshot.
        var o = CommandLine.Parse(new[]
        {
            "--edition", "second", "--lang", "ru", "--width", "800", "--height", "600", "--frames", "5",
            "--screenshot", "s.png", "--uncapped", "--content", "c", "--data-dir", "d", "--debug",
            "--check-content", "--input-script", "i.yaml", "--set", "ads.noFillRate=1", "--set", "a.b=", "--idle-fps", "0",
        });
        // Zero is the lowest rate accepted: -1 is refused below.
        Assert.Equal(0, o.IdleFps);
        // Repeated settings are kept whole and in the order given.
        Assert.Equal(new[] { "ads.noFillRate=1", "a.b=" }, o.Settings);
        Assert.Equal(("second", "ru", 800, 600, 5, "s.png"), (o.Edition, o.Language, o.Width, o.Height, o.Frames, o.Screenshot));
        Assert.True(o.Uncapped && o.Debug && o.CheckContent && !o.Headless);
        Assert.Equal(("c", "d", "i.yaml"), (o.ContentDir, o.DataDir, o.InputScript));
    }

    [Theory]
    [InlineData("--edition third", "first or second")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--width wide", "'wide'")]
    [InlineData("--frames", "needs a value")]
    [InlineData("--content --debug", "needs a value")]
    [InlineData("--fast", "Unknown argument '--fast'")]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--set novalue", "key=value")]
    [InlineData("--idle-fps -1", "at least 0")]
    [InlineData("--idle-fps 2000", "--idle-fps is at most 1000")]
    [InlineData("--set =1", "key=value")]
    [InlineData("--data-dir ", "--data-dir needs a value, not an empty text")]   // the second word is empty
    [InlineData("--content  ", "--content needs a value, not an empty text")]
    public void BadArgumentsAreRefusedWithAReason(string line, string reason)
    {
        // Split keeps empty words, which the last two rows rely on: "--data-dir " becomes
        // "--data-dir" and "". Dropping empty entries would leave a flag with no word after it, a
        // different case from an empty value.
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters here because
/// the current language and the system language are static.
/// </summary>
[Collection(InProcessEngine.Name)]
public class LanguagesTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the host exists when the
    /// localization is loaded. xunit makes a new instance for each test and each theory row, so
    /// every one gets its own host.
    /// </summary>
    private readonly EngineTestHost host = new();

    public LanguagesTests() => LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));

    public void Dispose() => host.Dispose();

    // The codes are read inside the test, not as a theory's data: xunit may read a theory's data while other in-process
    // tests run, and an engine host made there resets the engine under them.
    [Fact]
    public void EveryEnabledLanguageOfTheContentCanBeChosen()
    {
        var codes = LocalizationManager.GetAllLanguagesCode().ToList();
        // Without this an empty list would skip the loop and pass.
        Assert.NotEmpty(codes);
        foreach (var code in codes)
        {
            Assert.Equal(code, Languages.Apply(code).Code);
            Assert.Equal(code, LocalizationManager.CurrentLanguageCode);
        }
    }

    [Theory]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("hi", SystemLanguage.Hindi)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("ms", SystemLanguage.Unknown)]     // the engine has no Malay; the interface still speaks it
    public void TheSystemLanguageFollowsTheChoice(string code, SystemLanguage system)
    {
        // The returned language is not looked at: the effect under test is the static the engine's
        // code reads.
        Languages.Apply(code);
        Assert.Equal(system, Application.SystemLanguage);
    }

    [Fact]
    public void ALanguageTheContentDoesNotEnableIsRefusedWithTheEnabledOnes()
    {
        var e = Assert.Throws<ArgumentException>(() => Languages.Apply("xx"));
        // The expected text stops after "ru, ", so languages may be added after the first two
        // without breaking it.
        Assert.Contains("--lang xx is not a language of the program (enabled: en, ru, ", e.Message);
    }

    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_CN", SystemLanguage.ChineseSimplified)]
    [InlineData("pt-BR", SystemLanguage.Portuguese)]
    [InlineData("C", SystemLanguage.Unknown)]
    public void EnvironmentCodesGiveTheSystemLanguage(string lang, SystemLanguage expected)
    {
        // The returned bool is ignored; "C" must still leave Unknown in the out value.
        Languages.TryParse(lang, out var language);
        Assert.Equal(expected, language);
    }
}

public class DesktopFoldersTests
{
    /// <summary>
    /// A variable missing from the dictionary reads as null, as an unset one does.
    /// </summary>
    private static DesktopFolders Resolve(string? flag, Dictionary<string, string> env) =>
        DesktopFolders.Resolve("com.yamzo.first", flag, k => env.TryGetValue(k, out var v) ? v : null);

    [Fact]
    public void XdgFoldersByDefaultWithTheirFallbacks()
    {
        var f = Resolve(null, new() { ["HOME"] = "/home/kid", ["XDG_DATA_HOME"] = "/x/data" });
        Assert.Equal("/x/data/com.yamzo.first", f.Data);
        Assert.Equal("/home/kid/.config/com.yamzo.first", f.Config);
        // "rel" is not an absolute path, so the folder falls back to .config under HOME.
        var relative = Resolve(null, new() { ["HOME"] = "/home/kid", ["XDG_CONFIG_HOME"] = "rel" });
        Assert.Equal("/home/kid/.config/com.yamzo.first", relative.Config); // relative XDG values are ignored
    }

    [Fact]
    public void ADataDirMovesBothAndTheFlagBeatsTheEnvironment()
    {
        var env = new Dictionary<string, string> { ["HOME"] = "/home/kid", ["YAMZO_DATA_DIR"] = "/env" };
        Assert.Equal(new DesktopFolders("/env/data", "/env/config"), Resolve(null, env));
        // The environment still holds /env here, so this result shows the flag winning.
        Assert.Equal(new DesktopFolders("/flag/data", "/flag/config"), Resolve("/flag", env));
    }

    [Theory]
    [InlineData("/flag", null, null, "/flag/cache")]
    [InlineData(null, "/env", null, "/env/cache")]
    [InlineData(null, null, "/x/cache", "/x/cache/yamzo")]
    [InlineData(null, null, "rel", "/home/kid/.cache/yamzo")]
    [InlineData(null, null, null, "/home/kid/.cache/yamzo")]
    public void TheCacheFollowsTheDataFolderElseXdg(string? flag, string? dataEnv, string? xdgCache, string expected)
    {
        // HOME is set in every row, and the others only where the row names them, so null means
        // unset and not empty. The XDG results end in "yamzo" and not in an application
        // identifier, which CacheFolder is not given.
        var env = new Dictionary<string, string> { ["HOME"] = "/home/kid" };
        if (dataEnv is not null) env["YAMZO_DATA_DIR"] = dataEnv;
        if (xdgCache is not null) env["XDG_CACHE_HOME"] = xdgCache;
        Assert.Equal(expected, DesktopFolders.CacheFolder(flag, k => env.TryGetValue(k, out var v) ? v : null));
    }

    /// <summary>
    /// The lookup answers /home/kid for every variable, so the identifier is the only input that
    /// varies between rows.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../evil")]
    [InlineData("a/b")]
    public void AnIdentifierThatIsNotAFolderNameIsRefused(string id) =>
        Assert.Throws<System.ArgumentException>(() => DesktopFolders.Resolve(id, null, _ => "/home/kid"));
}

public class DesktopUrlsTests
{
    /// <summary>
    /// The id is found behind another parameter and percent-decoded ("a%2Eb" gives "a.b"); a link
    /// with no query gives null.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.yamzo.first", "com.yamzo.first")]
    [InlineData("market://details?foo=1&id=a%2Eb", "a.b")]
    [InlineData("market://details", null)]
    public void StoreLinksGiveTheirApplicationId(string url, string? id) =>
        Assert.Equal(id, DesktopUrls.StoreId(new System.Uri(url)));
}
