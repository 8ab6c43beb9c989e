/*
 * Tests the components that read remote settings, using a store held in memory in place of a real
 * service. The constructor puts that store into the static DesktopServices.RemoteSettings; a test
 * fills its Values, adds a component, steps the host and reads what reached PlayerPrefs, the
 * global machine variables or a text. The values must be in place before the step, because the
 * store never announces a change.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External;
using Engine.External.RemoteConfig;
using Engine.Localization;
using Engine.StateMachines;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Zoriri.Components.Tests;

public sealed class RemoteSettingsComponentsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly FixedRemoteSettings remote = new();

    /// <summary>
    /// xUnit makes a new instance for each test, so each one starts with an empty store of its own.
    /// </summary>
    public RemoteSettingsComponentsTests() => DesktopServices.RemoteSettings = remote;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The stored order wins and unknown remote entries go to the end: SRH_WHS merged with
    /// WHS_PNE_SRH gains only PNE. Empty entries, as in WHS__PNE, are dropped.
    /// </summary>
    [Theory]
    [InlineData(null, "WHS_PNE", "WHS_PNE")]
    [InlineData("WHS_PNE", "WHS_PNE_SRH", "WHS_PNE_SRH")]
    [InlineData("WHS_PNE", "PNE", "WHS_PNE")]
    [InlineData("SRH_WHS", "WHS_PNE_SRH", "SRH_WHS_PNE")]
    // A game whose code is part of a stored one's is still a game of its own.
    [InlineData("WHS_PNEX", "PNE", "WHS_PNEX_PNE")]
    [InlineData("", "WHS__PNE", "WHS_PNE")]
    public void TheGamesOrderIsMergedByWholeEntries(string? stored, string remoteOrder, string merged) =>
        Assert.Equal(merged, Total_RemoteSettings.MergeGamesOrder(stored, remoteOrder));

    [Fact]
    public void RemoteValuesAreStoredAndBecomeGlobalsAndTheFirstLaunchIsRecordedOnce()
    {
        remote.Values["ANDROID_RATE_US_MODE"] = "Apples";
        remote.Values["ANDROID_RATE_US_PG"] = 0;
        remote.Values["ANDROID_GAMES_ORDER"] = "PNE_CKE";
        // Stands for the order kept from an earlier run; merged with the remote PNE_CKE it gains
        // only CKE.
        PlayerPrefs.SetString(Total_RemoteSettings.GamesOrderKey, "WHS_PNE");
        var debug = host.Add<TextMesh>("debug");
        host.Add<Total_RemoteSettings>("remote").txtDebug = debug;
        host.Step();

        Assert.Equal("True", PlayerPrefs.GetString(Total_RemoteSettings.FirstLaunchKey));
        // Stored culture-independently, so that the map's first-launch analytics read it back under any culture.
        Assert.True(Zoriri.Map.Bar.FirstLaunchTime.TryParse(PlayerPrefs.GetString(Total_RemoteSettings.FirstLaunchTimeKey), out _));
        // The T separates date and time in the ISO 8601 form.
        Assert.Contains("T", PlayerPrefs.GetString(Total_RemoteSettings.FirstLaunchTimeKey));
        Assert.Equal("Apples", Global<FsmString>("Roror/RateUsMode").Value);
        Assert.Equal(0, Global<FsmInt>("Roror/RateUsPG").Value);
        // This value and the cross-win numbers are not in the store, so the component's own
        // defaults are what is expected.
        Assert.Equal(4, Global<FsmInt>("Roror/RateUsAfterFirstShow").Value);
        Assert.Equal("1_2_3_4_5_6", PlayerPrefs.GetString("Roror/CrossWinNumbers"));
        Assert.Equal("WHS_PNE_CKE", Global<FsmString>(Total_RemoteSettings.GamesOrderKey).Value);
        // The debug text shows the order as it came from the store, not the merged one.
        Assert.Equal("PNE_CKE", debug.Text);
        Assert.True(Global<FsmBool>(Total_RemoteSettings.FirstLaunchKey).Value);

        // A second component plays the next launch: the key already stored by the first turns the
        // flag to False.
        host.Add<Total_RemoteSettings>("next run");
        host.Step();
        Assert.Equal("False", PlayerPrefs.GetString(Total_RemoteSettings.FirstLaunchKey));
    }

    /// <summary>
    /// A text is used only if its language occurs exactly once: a missing language, a doubled one
    /// and an empty string all leave the label alone.
    /// </summary>
    [Theory]
    [InlineData("(en)[Hi](fr)[Salut]", "fr", "Salut")]
    [InlineData("(en)[Hi](fr)[Salut]", "de", "before")]
    [InlineData("(fr)[Salut](fr)[Bonjour]", "fr", "before")]
    [InlineData("", "fr", "before")]
    public void ARemoteTextIsShownInTheInterfaceLanguageOrLeftAlone(string remoteText, string language, string shown)
    {
        // German is loaded too, so the de row tests a text without that language and not a
        // language the game lacks.
        LocalizationManager.LoadText(("languages: [{ name: English, code: en }, { name: French, code: fr }, { name: German, code: de }]", "l.yaml"));
        LocalizationManager.TrySetLanguage(language);
        remote.Values["greeting"] = remoteText;
        var obj = host.Create("label", typeof(RectTransform));
        obj.AddComponent<UIText>().Text = "before";
        obj.AddComponent<Total_RemoteTextControl>().variableName = "greeting";
        host.Step();
        Assert.Equal(shown, obj.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void TheInspectionValueIsTheRemoteTextOrWrong()
    {
        var probe = host.Add<testRemoteSettings>("probe");
        probe.Updater();
        Assert.Equal("WRONG", probe.value);
        remote.Values[testRemoteSettings.RemoteKey] = "1-9";
        probe.Updater();
        Assert.Equal("1-9", probe.value);
    }

    [Fact]
    public void TheDistanceFieldTextIsMirroredEveryFrame()
    {
        var source = host.Add<TextMesh>("source");
        var obj = host.Create("copy", typeof(RectTransform));
        obj.AddComponent<UIText>();
        var fitter = obj.AddComponent<ContentSizeFitter>();
        var copy = obj.AddComponent<TextErrorCopy>();
        copy.textMeshPro = source;
        copy.contentSize = fitter;
        source.Text = "one";
        host.Step();
        // Changed after a first frame, so a component that copied the text once at its start would
        // fail.
        source.Text = "two";
        host.Step();
        Assert.Equal("two", obj.GetComponent<UIText>()!.Text);
        Assert.True(fitter.Enabled);
    }

    /// <summary>
    /// IsType wants the exact type and also fails on null, so a variable that was never made is
    /// reported here.
    /// </summary>
    private static T Global<T>(string name) where T : NamedVariable => Assert.IsType<T>(FsmVariables.Global.Find(name));

    /// <summary>An older remote-settings store holding fixed values.</summary>
    private sealed class FixedRemoteSettings : IRemoteSettingsStore
    {
        public readonly Dictionary<string, object> Values = new();

        /// <summary>
        /// The empty accessors accept handlers and drop them, so a component that waited for an
        /// update before reading would get nothing.
        /// </summary>
        public event Action? Updated { add { } remove { } }
        public event Action<bool, bool, int>? Completed { add { } remove { } }

        public bool WasLastUpdatedFromServer => true;

        /// <summary>
        /// The cast throws if a test stored another type under the key; a missing key gives the
        /// caller's default.
        /// </summary>
        public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;

        public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;

        /// <summary>
        /// Goes through the int reader, so a default outside the int range would not come back
        /// whole.
        /// </summary>
        public long GetLong(string key, long defaultValue = 0) => GetInt(key, (int)defaultValue);

        /// <summary>
        /// Float and bool reads give the default even for a stored key; the tests store only
        /// strings and ints.
        /// </summary>
        public float GetFloat(string key, float defaultValue = 0f) => defaultValue;

        public bool GetBool(string key, bool defaultValue = false) => defaultValue;

        public bool HasKey(string key) => Values.ContainsKey(key);

        public string[] GetKeys() => new List<string>(Values.Keys).ToArray();

        public int GetCount() => Values.Count;

        public void ForceUpdate() { }
    }
}
