/*
 * Tests shared preferences in three settings: the service from the container next to the static
 * instance, the failure to create the Android storage, and platforms where shared values are
 * refused. SimulatedShareService plays two parts: its key operations throw NotSupportedException,
 * while Load and Save work on a JSON file. The first test proves that two separate service objects
 * meet in common storage, so a write through one is visible through the other.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.External;
using Engine.External.Android;
using Engine.Injection;
using Engine.Testing;
using Tiko.ToolKit.Serialization;
using Xunit;

namespace Tiko.ToolKit.Prefs.Tests;

public sealed class SharedPrefsTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_containers_service_and_the_static_one_see_each_others_writes()
    {
        var container = new DiContainer().BindSharedPrefs();
        var bound = container.Resolve<ISharedPrefs>();
        // Resolving twice must give one object: the binding is a single instance within the
        // container.
        Assert.Same(bound, container.Resolve<ISharedPrefs>());
        var crutch = SharedPrefsInject.CRUTCH_SingletonInstance;
        // The two are different objects, so the values seen across them below must travel through
        // common storage and not through a shared instance.
        Assert.NotSame(bound, crutch);

        bound.Set("tiko_id", "u-17");
        Assert.Equal("u-17", crutch.GetBy("tiko_id"));
        crutch.DeleteKey("tiko_id");
        // A deleted key and one that was never stored may read as null or as an empty string;
        // callers have to accept both.
        Assert.True(string.IsNullOrEmpty(bound.GetBy("tiko_id")));
        Assert.True(string.IsNullOrEmpty(bound.GetBy("never-stored")));
    }

    [Fact]
    public void A_storage_that_cannot_be_made_fails_with_the_build_instruction_and_the_cause()
    {
        var cause = new TypeLoadException(AndroidSharedPreferences.AndroidStoreWrapper.StoreClassName);
        // The factory is run inside the constructor, so its failure surfaces here and not at the
        // first read. It is wrapped, with the original exception kept as the inner one.
        var e = Assert.Throws<InvalidOperationException>(() => new AndroidSharedPreferences(() => throw cause));
        Assert.Equal(AndroidSharedPreferences.AndroidStoreWrapper.MissingPluginMessage, e.Message);
        Assert.Same(cause, e.InnerException);
    }

    /// <summary>
    /// Each call is wrapped in an Action so that nothing runs while the rows are being collected.
    /// The exception then arises inside the test, where it can be checked.
    /// </summary>
    public static IEnumerable<object[]> Unsupported => new[]
    {
        new object[] { "simulated set", (Action)(() => new SimulatedShareService("x.json").Set("k", "v")) },
        new object[] { "simulated get", (Action)(() => new SimulatedShareService("x.json").GetBy("k")) },
        new object[] { "simulated delete", (Action)(() => new SimulatedShareService("x.json").DeleteKey("k")) },
        new object[] { "simulated clear", (Action)(() => new SimulatedShareService("x.json").Clear()) },
        new object[] { "keychain get", (Action)(() => Keychain.GetValue("k")) },
        new object[] { "keychain shared get", (Action)(() => Keychain.GetSharedValue("k")) },
        new object[] { "keychain set", (Action)(() => Keychain.SetValue("k", "v")) },
        new object[] { "keychain shared set", (Action)(() => Keychain.SetSharedValue("k", "v")) },
        new object[] { "keychain delete", (Action)(() => Keychain.DeleteValue("k")) },
        new object[] { "keychain shared delete", (Action)(() => Keychain.DeleteSharedValue("k")) },
    };

    [Theory]
    [MemberData(nameof(Unsupported))]
    public void Other_platforms_say_shared_values_are_not_supported(string name, Action call)
    {
        // Record.Exception returns null when nothing is thrown, which fails this check too. The
        // row's name is the failure message and tells which call misbehaved.
        Assert.True(Record.Exception(call) is NotSupportedException, name);
    }

    [Fact]
    public void The_simulated_file_saves_and_loads_and_a_broken_one_loads_empty()
    {
        // The test does not create the "Tiko" folder itself: loading has to cope with the missing
        // file, and saving has to leave a folder that the direct write further down can use.
        var path = Path.Combine(host.DataDir, "Tiko", "SharedPrefs.json");
        var service = new SimulatedShareService(path);
        Assert.Empty(service.Load().data);
        var data = new StringDictionaryData();
        data.data["tiko_id"] = "u-1";

        service.Save(data);
        Assert.Equal("u-1", service.Load().data["tiko_id"]);

        // The JSON is cut off inside the key list. Loading gives an empty record instead of
        // throwing, and the "u-1" saved before is not kept from memory.
        File.WriteAllText(path, "{ \"_rawKey\": [");
        Assert.Empty(service.Load().data);
    }
}
