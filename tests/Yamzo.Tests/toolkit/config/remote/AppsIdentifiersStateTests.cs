/*
 * Checks how catalogue entries become app identifiers: tag lookup, alias clean-up, item type,
 * installed answers and the shipped catalogue itself. Most tests feed short JSON entries through
 * Parse into AppsIdentifiersState, or build an AppIdentifierInfo directly, and then read the
 * result. Installed checks go through the static DesktopServices.System, which the constructor
 * points at an InstalledPrograms instance, so a test can both change the answer and see how often
 * it was asked for.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.External;
using Engine.External.Android;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Xunit;

namespace Tiko.ToolKit.Remote.Tests;

/// <summary>The system's installed check, answering from a set the test changes, counting its questions.</summary>
internal sealed class InstalledPrograms : ISystemQueries
{
    public readonly HashSet<string> Installed = new(StringComparer.Ordinal);
    public readonly List<string> Asked = new();

    public bool AppIsInstalled(string package)
    {
        // The question is recorded before it is answered, repeats included, so the list shows how
        // many checks reached the system and in what order.
        Asked.Add(package);
        return Installed.Contains(package);
    }

    public bool OpenApp(string package) => false;
    public int ApiLevel => 30;
    public float Dpi => 160f;
    public float ScreenSize => 10f;
    public bool IsTV => false;
    public long FreeDiskSpace => 1L << 30;
    public string PreferredLocaleTag => "";
}

/// <summary>
/// xUnit builds a new instance for each test case, so every case starts with its own host and an
/// empty installed set.
/// </summary>
public sealed class AppsIdentifiersStateTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly InstalledPrograms system = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the system queries
    /// are replaced.
    /// </summary>
    public AppsIdentifiersStateTests() => DesktopServices.System = system;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Takes the entries as comma-separated JSON without the outer brackets. The null-forgiving
    /// mark means that text which yields no state shows up as a null reference in the calling test.
    /// </summary>
    private static AppsIdentifiersState Parse(string identifiers) =>
        AppsIdentifiersState.CreateFromString("{\"_codeVersion\": 1, \"_identifiers\": [" + identifiers + "]}", false)!;

    [Fact]
    public void The_later_current_tag_wins_while_an_alias_keeps_its_first_taker()
    {
        // Entry a claims a2, a and shared. Entry b then takes over a2, which keeps its first
        // position, and adds b. The null is skipped. Entry c has no current tag, so c itself
        // counts as current; shared is already taken, and only c-old is added.
        var state = Parse(
            "{\"_tag\": \"a\", \"_currentTag\": \"a2\", \"_aliases\": [\"shared\"], \"_googlePackageName\": \"com.a\"}," +
            "{\"_tag\": \"b\", \"_currentTag\": \"a2\", \"_googlePackageName\": \"com.b\"}," +
            "null," +
            "{\"_tag\": \"c\", \"_aliases\": [\"shared\", \"c-old\"], \"_googlePackageName\": \"com.c\"}");

        var map = state.TagIdentifiers;

        Assert.Equal(new[] { "a2", "a", "shared", "b", "c", "c-old" }, map.Keys);
        // The original flag is true just for keys that are their entry's current tag: a2 for b,
        // and c for c. Tag a is false because its entry names a2 as current.
        var expected = new (string key, string app, string analyticsTag, bool original)[]
        {
            ("a2", "com.b", "a2", true),
            ("a", "com.a", "a", false),
            ("shared", "com.a", "shared", false),
            ("b", "com.b", "b", false),
            ("c", "com.c", "c", true),
            ("c-old", "com.c", "c-old", false),
        };
        foreach (var (key, app, analyticsTag, original) in expected)
        {
            Assert.Equal(app, map[key].AppId);
            Assert.Equal(analyticsTag, map[key].AnalyticsTag);
            Assert.Equal(original, map[key].IsOriginalTagUsed);
        }
        Assert.Equal(3, state.Identifiers.Count);
        // Asking again returns the same map object, so the lookup is built once and then reused.
        Assert.Same(map, state.TagIdentifiers);
    }

    [Theory]
    [InlineData("[null, \"x\", \"x\"]", new[] { "t", "x" })]
    [InlineData("[\"x\", \"\", \"t\", \"y\", \"t\"]", new[] { "x", "t", "y" })]
    [InlineData("null", new[] { "t" })]
    [InlineData("[]", new[] { "t" })]
    public void Aliases_drop_empty_and_repeated_entries_and_start_with_the_tag_when_it_is_missing(string aliases, string[] expected)
    {
        // A tag already listed keeps its place: x, empty, t, y, t becomes x, t, y. When it is
        // missing it goes in front, so null, x, x becomes t, x.
        var info = Parse("{\"_tag\": \"t\", \"_aliases\": " + aliases + "}").Identifiers.Single();
        Assert.Equal(expected, info.Aliases);
    }

    [Theory]
    [InlineData("kids-bundle", StoreItemType.Bundle)]
    [InlineData("bundle", StoreItemType.Bundle)]
    [InlineData("kids-bundle-", StoreItemType.Bundle)]
    [InlineData("kids-bundles", StoreItemType.App)]
    [InlineData("kids-Bundle", StoreItemType.App)]
    [InlineData("bundle-kids", StoreItemType.App)]
    [InlineData("---", StoreItemType.App)]
    [InlineData("", StoreItemType.Unknown)]
    public void The_item_type_comes_from_the_last_dash_separated_part_of_the_tag(string tag, StoreItemType expected)
    {
        // Empty parts are ignored, so "kids-bundle-" still ends in bundle, while "---" has no part
        // left and counts as an app. The match is exact and case-sensitive, and only an empty tag
        // gives Unknown.
        Assert.Equal(expected, new AppIdentifierInfo(tag, "com.x").ItemType);
    }

    [Fact]
    public void A_bundle_is_never_installed_and_the_system_is_not_asked()
    {
        // The package is marked installed first, so the false below can only come from the bundle
        // rule, even with a forced check.
        system.Installed.Add("com.kids");
        var bundle = new AppIdentifierInfo("kids-bundle", "com.kids");

        Assert.False(bundle.IsInstalled(true));
        Assert.Empty(system.Asked);
        Assert.True(new AppIdentifierInfo("kids", "com.kids").IsInstalled(false));
    }

    [Fact]
    public void The_installed_answer_is_kept_after_the_first_check_unless_a_check_is_forced()
    {
        var info = new AppIdentifierInfo("x", "com.x");

        Assert.False(info.IsInstalled(false)); // the first request always asks
        system.Installed.Add("com.x");
        Assert.False(info.IsInstalled(false));
        Assert.True(info.IsInstalled(true));
        // Emptying the set does not change the next unforced answer, because the forced check
        // replaced the kept false with true.
        system.Installed.Clear();
        Assert.True(info.IsInstalled(false));
        // Four requests led to two questions: the first one and the forced one. This is compared
        // before the copy below asks its own.
        Assert.Equal(new[] { "com.x", "com.x" }, system.Asked);
        // A copy starts afresh.
        Assert.False(info.With("alias").IsInstalled(false));
    }

    [Fact]
    public void Entry_answers_read_the_android_fields_and_default_the_brand()
    {
        // The empty current tag falls back to the tag, and the empty Android package means no
        // entry for this platform even though an Apple id is present.
        var info = Parse("{\"_tag\": \"t\", \"_currentTag\": \"\", \"_googlePackageName\": \"\", \"_appleId\": \"123\"}").Identifiers.Single();

        Assert.Equal("t", info.CurrentTag);
        Assert.Equal("t", info.AnalyticsTag);
        Assert.False(info.HasCurrentPlatformEntry);
        Assert.Equal("123", info.AppleId);
        // The entry names no brand, so ConfigBrand stays null while Brand supplies the default.
        Assert.Equal(VorlinAppBrand.TIKO, info.Brand);
        Assert.Null(info.ConfigBrand);
        // With changes only the analytics tag here; tag, current tag and app id carry over to the
        // copy.
        var copy = new AppIdentifierInfo("t", "com.t", "t2", "a").With("a");
        Assert.Equal(("t", "t2", "a", "com.t"), (copy.Tag, copy.CurrentTag, copy.AnalyticsTag, copy.AppId));
    }

    [Fact]
    public void The_shipped_catalogue_lists_both_editions()
    {
        // Five steps up lead from the build output folder (bin, configuration, framework) past the
        // test project and the tests folder to the repository root, so this depends on that output
        // depth.
        Resources.SetContentRoot(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content"));

        var state = AppsIdentifiersState.CreateInstanceFromSavedData(out var source);

        // Checking the source proves that the state came from the shipped resource. The list below
        // is compared whole and in order, so adding, moving or aliasing a catalogue entry means
        // changing it too.
        Assert.Equal(AppsIdentifiersState.ResourcesPath, source);
        Assert.Equal(1, state.CodeVersion);
        // Both editions, then the programs the cross-promotion offers.
        Assert.Equal(new[] { ("yamzo-first", "com.yamzo.first"), ("yamzo-second", "com.yamzo.second"),
                ("berrygarden", "com.yamzo.berrygarden"), ("souppot", "com.yamzo.souppot"), ("pancaketrain", "com.yamzo.pancaketrain") },
            state.TagIdentifiers.Select(p => (p.Key, p.Value.AppId)));
        Assert.All(state.Identifiers, i => Assert.Equal(StoreItemType.App, i.ItemType));
    }
}
