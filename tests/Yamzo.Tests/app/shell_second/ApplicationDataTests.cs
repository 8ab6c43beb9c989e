/*
 * Runs the settings classes against a real preferences folder and checks each change in up to
 * three places: the getter, the stored keys, and the global state machine variables that scenes
 * read. Several tests also read the preferences file straight after the change, without stepping
 * the host, which proves that the setter saves by itself. The constructor opens the store and
 * creates the globals, so each test begins from an empty folder.
 */
using System;
using System.IO;
using Engine;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Testing;
using Pivra.Orvel.GetterSetter;
using Pivra.UI.Settings;
using Tiko.ToolKit;
using Xunit;

namespace Pivra.Orvel.Tests;

/// <summary>The second edition's stored settings: what they store, where the scenes see them, and that a change is on disk at once.</summary>
public sealed class ApplicationDataTests : IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh GUID keeps stored values from
    /// leaking between cases.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "yamzo-settings-" + Guid.NewGuid().ToString("N"));

    public ApplicationDataTests()
    {
        Application.Identifier = "com.yamzo.second";
        PlayerPrefsStore.Open(folder);
        // Created up front because the tests look the globals up with Find and cast the result,
        // which needs them to exist.
        foreach (var name in new[] { "YZ2/AppLangForTextOnly", "YZ2/GameLang", "Roror/GameLang", "Zoriri/AppLang" })
            FsmVariables.Global.GetOrAdd<FsmString>(name);
        // They start as true so that a later false can only come from the code under test.
        foreach (var name in new[] { "YZ2/MusicEnubled", "Zoriri/MusicEnabled", "VeskYamzo_Total/HelpHand", "VeskYamzo_Total/Hand/Enable", "Roror/Hand/Enable" })
            FsmVariables.Global.GetOrAdd<FsmBool>(name).Value = true;
    }

    public void Dispose()
    {
        host.Dispose();
        // A folder that is still in use is left behind, so that cleanup does not fail the test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Reads the file again on every access, so an assert sees its content at that moment.
    /// </summary>
    private string OnDisk => File.ReadAllText(Path.Combine(folder, "prefs.json"));

    [Fact]
    public void AFirstRunHasMusicHintsTheDefaultMapAndNoLaunch()
    {
        Assert.True(ApplicationSound.Get());
        Assert.True(HelpHandState.Get());
        Assert.Equal("DefaultMap", CurrentMapName.Get());
        Assert.Equal(0, ApplicationData.ApplicationLaunches);
        // With zero launches this is false; it turns true after the first increment, as the launch
        // count test shows.
        Assert.False(ApplicationData.IsFirstLaunch);
    }

    /// <summary>
    /// The columns are the stored name, its localisation tag and the name used for texts.
    /// Underscores make no difference: zhTW and zh_TW both give zh-TW. A bare zh becomes zh-CN.
    /// Texts fall back to en for zhTW, enGB and ar, while msMY, zh and uk keep their own name.
    /// </summary>
    [Theory]
    [InlineData("en", "en", "en")]
    [InlineData("zhTW", "zh-TW", "en")]
    [InlineData("zh_TW", "zh-TW", "en")]
    [InlineData("msMY", "ms-MY", "msMY")]
    [InlineData("zh", "zh-CN", "zh")]
    [InlineData("enGB", "en-GB", "en")]
    [InlineData("ar", "ar", "en")]
    [InlineData("uk", "uk", "uk")]
    public void ALanguageReachesTheLocalisationByItsTagAndTheTextsByAReadyName(string language, string tag, string textOnly)
    {
        Assert.Equal(tag, ApplicationLanguage.LocalizationCode(language));
        Assert.Equal(textOnly, ApplicationLanguage.TextOnlyLanguage(language));
    }

    [Fact]
    public void ChoosingALanguageStoresItSavesItAndTellsTheScenes()
    {
        int changed = 0;
        ApplicationLanguage.ApplicationLanguageChanged += () => changed++;
        SettingsManager.OnLanguageSelected(VorlinAppUILang.zhTW);
        Assert.Equal(VorlinAppUILang.zhTW, ApplicationLanguage.GetEnum());
        Assert.Equal("zhTW", PlayerPrefsStore.GetString("YZ2/GameLang"));
        Assert.Equal("zhTW", ((FsmString)FsmVariables.Global.Find("Roror/GameLang")!).Value);
        Assert.Equal("en", ((FsmString)FsmVariables.Global.Find("YZ2/AppLangForTextOnly")!).Value);
        // Several values are written for one choice, yet listeners are told once.
        Assert.Equal(1, changed);
        // Saved before the frame ends: a kill right now keeps it.
        Assert.Contains("zhTW", OnDisk);
    }

    [Fact]
    public void SwitchingMusicOffStoresFalseMutesTheScenesAndIsOnDiskAtOnce()
    {
        bool? heard = null;
        SettingsManager.ChangeSoundState += on => heard = on;
        SettingsManager.OnSettingsMusicButtonPressed(false);
        Assert.False(ApplicationSound.Get());
        // The default of 1 makes a missing key fail the assert, so a 0 proves that the value was
        // written.
        Assert.Equal(0, PlayerPrefsStore.GetInt("Roror/musicEnabled", 1));
        Assert.False(((FsmBool)FsmVariables.Global.Find("YZ2/MusicEnubled")!).Value);
        Assert.False(((FsmBool)FsmVariables.Global.Find("Zoriri/MusicEnabled")!).Value);
        // The variable starts as null, which this assert also rejects, so it proves that the event
        // was raised and carried false.
        Assert.False(heard);
        Assert.Contains("Roror/musicEnabled", OnDisk);
    }

    [Fact]
    public void SwitchingHintsOffWritesEveryKeyAndGlobal()
    {
        HelpHandState.Set(false);
        Assert.False(HelpHandState.Get());
        // Looping over the class's own lists means that a key or global added there is checked
        // here too.
        foreach (var key in HelpHandState.IntKeys) Assert.Equal(0, Zoriri.PlayerPrefs.GetInt(key, 1));
        foreach (var name in HelpHandState.Globals) Assert.False(((FsmBool)FsmVariables.Global.Find(name)!).Value);
        Assert.Contains("HelpHandEnable", OnDisk);
    }

    /// <summary>
    /// The comparison is exact and case-sensitive: only True, the text that bool.ToString gives,
    /// counts as on.
    /// </summary>
    [Theory]
    [InlineData("True", true)]
    [InlineData("true", false)]
    [InlineData("False", false)]
    [InlineData("yes", false)]
    public void OnlyAStoredTrueReadsAsOn(string stored, bool on)
    {
        Zoriri.PlayerPrefs.SetString(ApplicationSound.Key, stored);
        Zoriri.PlayerPrefs.SetString(HelpHandState.Key, stored);
        // Both settings must follow the same rule, so they are compared as a pair.
        Assert.Equal((on, on), (ApplicationSound.Get(), HelpHandState.Get()));
    }

    [Fact]
    public void TheLaunchCountIsSavedAtOnce()
    {
        GameServicesInitializer.ServicesInitializer.IncrementApplicationLaunchCount();
        Assert.True(ApplicationData.IsFirstLaunch);
        GameServicesInitializer.ServicesInitializer.IncrementApplicationLaunchCount();
        Assert.Equal(2, ApplicationData.ApplicationLaunches);
        Assert.Contains("ApplicationLaunches", OnDisk);
    }
}
