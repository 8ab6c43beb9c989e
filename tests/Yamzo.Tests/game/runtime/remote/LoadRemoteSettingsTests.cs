/*
 * Exercises the copying of remote settings into the state machines' global variables, and the
 * store prefix that RemoteSettingsController records. FixedRemoteSettings stands in for the remote
 * service with a dictionary that the test constructor fills. Each copying test hands
 * SetGlobalValue a list of entries, which name a key and a type, and the value is looked up in
 * that store. Results are read back from FsmVariables.Global, which the tests expect to be empty
 * at their start, and from the captured log lines.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.External.RemoteConfig;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core.Tests;
using Xunit;
using static Zoriri.Runtime.LoadRemoteSettings;

namespace Zoriri.Runtime.Tests;

/// <summary>A remote-settings store with fixed values.</summary>
internal sealed class FixedRemoteSettings : IRemoteSettingsStore
{
    /// <summary>
    /// Values are boxed and the getters unbox them with a plain cast, so each must be stored in the
    /// exact type it is read as: an int under a key read by GetFloat throws InvalidCastException.
    /// </summary>
    public readonly Dictionary<string, object> Values = new();
#pragma warning disable CS0067 // the copy never listens
    public event Action? Updated;
    public event Action<bool, bool, int>? Completed;
#pragma warning restore CS0067
    public bool WasLastUpdatedFromServer => true;
    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) ? (string)v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) ? (int)v : defaultValue;
    /// <summary>
    /// Goes through GetInt, so the stored value must be a boxed int and the default is narrowed to
    /// 32 bits.
    /// </summary>
    public long GetLong(string key, long defaultValue = 0) => GetInt(key, (int)defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out var v) ? (float)v : defaultValue;
    public bool GetBool(string key, bool defaultValue = false) => defaultValue;
    public bool HasKey(string key) => Values.ContainsKey(key);
    public string[] GetKeys() => new List<string>(Values.Keys).ToArray();
    public int GetCount() => Values.Count;
    public void ForceUpdate() { }
}

public sealed class LoadRemoteSettingsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly LogCapture logs = new();
    private readonly FixedRemoteSettings store = new();
    private readonly LoadRemoteSettings copy;

    public LoadRemoteSettingsTests()
    {
        copy = new LoadRemoteSettings { Store = store };
        // An app_gp_/ key ends up under RemoteSettings/, so this one becomes
        // "RemoteSettings/Lives". Lives and Speed also exist under other prefixes with different
        // values, so a copy from the wrong key shows in the number.
        store.Values["app_gp_/Lives"] = 5;
        store.Values["app_gp_/Title"] = "Hello";
        store.Values["app_gp_/Speed"] = 1.5f;
        store.Values["games_x/Speed"] = 2.5f;
        store.Values["vtk_cfg_/Lives"] = 9;
    }

    public void Dispose()
    {
        logs.Dispose();
        host.Dispose();
    }

    /// <summary>
    /// The type tells which kind of global to fill; the value is not taken from the entry but from
    /// the store under the same key.
    /// </summary>
    private static RemoteVariable Entry(string key, VariableTypeRS type) => new(key, type, "", false, false);

    [Fact]
    public void AnExistingGlobalOnlyTakesTheValueAndNewOnesGoLastInTheirKind()
    {
        var globals = FsmVariables.Global;
        // The reference is kept so that the later check proves the value changed inside this very
        // object, from 1 to 5, as anything already bound to it needs.
        var lives = globals.Add(new FsmInt { Name = "RemoteSettings/Lives", Value = 1 });
        globals.Add(new FsmString { Name = "Other/Text", Value = "kept" });
        var boundBefore = globals.GetFsmString("Other/Text");

        copy.SetGlobalValue(new List<RemoteVariable>
        {
            Entry("app_gp_/Lives", VariableTypeRS.IntType),
            Entry("app_gp_/Title", VariableTypeRS.StringType),
            Entry("app_gp_/Speed", VariableTypeRS.FloatType),
        });

        Assert.Equal(5, lives.Value);
        Assert.Single(globals.IntVariables);
        var strings = globals.StringVariables;
        // Order matters here: the string that existed before keeps index 0 and the new one is
        // appended after it.
        Assert.Equal(new[] { "Other/Text", "RemoteSettings/Title" }, Array.ConvertAll(strings, v => v.Name));
        Assert.Equal("Hello", strings[1].Value);
        // Adding a variable of the same kind must not replace existing objects, or earlier
        // bindings would point at a stale one.
        Assert.Same(boundBefore, strings[0]);
        Assert.Equal("kept", strings[0].Value);
        Assert.Equal(1.5f, globals.GetFsmFloat("RemoteSettings/Speed").Value);
    }

    [Fact]
    public void ToolkitKeysLeaveTheGlobalsUntouched()
    {
        // The store does hold 9 for this key, so the globals stay empty because of the key's
        // prefix and not for want of a value.
        copy.SetGlobalValue(new List<RemoteVariable> { Entry("vtk_cfg_/Lives", VariableTypeRS.IntType) });
        Assert.Equal(0, FsmVariables.Global.Count);
    }

    [Fact]
    public void AFloatOfAnotherModuleWithoutItsGlobalIsReportedAndTheRestIsStillCopied()
    {
        // The entry that cannot be copied comes first, so the Lives check below also proves that
        // the loop went on after it.
        copy.SetGlobalValue(new List<RemoteVariable>
        {
            Entry("games_x/Speed", VariableTypeRS.FloatType),
            Entry("app_gp_/Lives", VariableTypeRS.IntType),
        });
        Assert.Empty(FsmVariables.Global.FloatVariables);
        Assert.Equal(5, FsmVariables.Global.GetFsmInt("RemoteSettings/Lives").Value);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Text.Contains("\"games_x/Speed\"") && l.Text.Contains("not copied"));
    }

    [Fact]
    public void AFailingEntryIsLoggedWithItsKeyAndTheNextEntriesFollow()
    {
        // Takes the name the int entry maps to, but with another type, which makes that entry
        // fail.
        FsmVariables.Global.Add(new FsmString { Name = "RemoteSettings/Lives" });
        copy.SetGlobalValue(new List<RemoteVariable>
        {
            Entry("app_gp_/Lives", VariableTypeRS.IntType), // the global is a string
            Entry("short", VariableTypeRS.IntType),
            Entry("app_gp_/Title", VariableTypeRS.StringType),
        });
        // Title follows two failing entries, so its value shows that each failure is contained to
        // its own entry.
        Assert.Equal("Hello", FsmVariables.Global.GetFsmString("RemoteSettings/Title").Value);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("\"app_gp_/Lives\"") && l.Text.Contains("String variable"));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("\"short\"") && l.Text.Contains("shorter"));
    }

    /// <summary>
    /// Google, apple and amazon give the first three letters of their name, the other two cases
    /// "all". Appletv also begins with "app", so it guards against a prefix cut blindly from the
    /// name.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppStore.google, "goo")]
    [InlineData(VorlinAppStore.apple, "app")]
    [InlineData(VorlinAppStore.amazon, "ama")]
    [InlineData(VorlinAppStore.std, "all")]
    [InlineData(VorlinAppStore.appletv, "all")]
    public void TheControllerRecordsTheStorePrefix(VorlinAppStore appStore, string prefix)
    {
        var prj = SettingsAsset.CreateInstance<PrjSettings>();
        prj.ActivePlatformSettings = new PrjPlatformSettings { AppStore = appStore };
        // Set before the controller is added, because the controller derives its prefix from these
        // settings when it starts.
        PrjSettings.instance = prj;
        var controller = host.Add<RemoteSettingsController>("Remote");
        host.Step();
        Assert.Equal(prefix, controller.currentPlatform);
    }
}
