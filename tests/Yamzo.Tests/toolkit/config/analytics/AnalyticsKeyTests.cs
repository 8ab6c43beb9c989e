/*
 * Checks how analytics keys are written as text, read back from text, compared, copied and changed
 * through their setters. One table of factories drives the text forms, and each key goes through
 * both its own methods and the static Create and CreateCloud, which must agree. Parsing runs the
 * other way, from text to a key whose class depends on the parts found. The class has no fields,
 * so each test builds the keys it needs. The last test covers the index filter WhereIndex.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Tiko.ToolKit.Tests;

public sealed class AnalyticsKeyTests
{
    /// <summary>
    /// Each row holds a label, a factory, the text with the store slot and the text without it. A
    /// store that was never set is left out, but an explicitly empty one shows as "unknown" in the
    /// full form only, and an empty topic shows as "unknown" in both. With test, amazon and DE set,
    /// the parts line up as test, app, ama, sc, menu, DE, and only "ama" drops out of the second
    /// form.
    /// </summary>
    public static IEnumerable<object[]> Forms() => new[]
    {
        new object[] { "vtk ss start", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("ss", "start")), "vtk_ss_start", "vtk_ss_start" },
        new object[] { "app store set", (Func<AnalyticsKey>)(() => new AppAnalyticsKey("pu", "show", setStore: true)), "app_goo_pu_show", "app_pu_show" },
        new object[] { "app store unset", (Func<AnalyticsKey>)(() => new AppAnalyticsKey("pu", "show", setStore: false)), "app_all_pu_show", "app_pu_show" },
        new object[] { "empty topic", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("", "x")), "vtk_unknown_x", "vtk_unknown_x" },
        new object[] { "explicit empty store", (Func<AnalyticsKey>)(() => new AnalyticsKey("m", "t", "a", "")), "m_unknown_t_a", "m_t_a" },
        new object[] { "test, amazon, DE", (Func<AnalyticsKey>)(() => new AppAnalyticsKey("sc", "menu").MarkAsTest().SetStore(VorlinAppStore.amazon).SetCountry("DE")), "test_app_ama_sc_menu_DE", "test_app_sc_menu_DE" },
        new object[] { "std store", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("a", "b").SetStore(VorlinAppStore.std)), "vtk_all_a_b", "vtk_a_b" },
        new object[] { "appletv store", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("a", "b").SetStore(VorlinAppStore.appletv)), "vtk_all_a_b", "vtk_a_b" },
        new object[] { "apple store", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("a", "b").SetStore(VorlinAppStore.apple)), "vtk_app_a_b", "vtk_a_b" },
        new object[] { "default store", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("a", "b").SetStore()), "vtk_goo_a_b", "vtk_a_b" },
        new object[] { "experimental, country enum", (Func<AnalyticsKey>)(() => new VtkAnalyticsKey("a", "b").MarkAsExperimental().SetCountry(VorlinAppCountryCode.CN)), "exp_vtk_a_b_CN", "exp_vtk_a_b_CN" },
        new object[] { "attribution ignores slots", (Func<AnalyticsKey>)(() => new AttributionAnalyticsKey("af", "install").SetStore().SetCountry("US")), "af_install", "af_install" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void StringForms(string label, Func<AnalyticsKey> make, string full, string withoutStore)
    {
        var key = make();
        // Assert.Equal takes no message here, so Assert.True carries the label that names the
        // failing row.
        Assert.True(full == key.ToString(), label);
        Assert.Equal(withoutStore, key.ToStringWithoutStore());
        Assert.Equal(full, AnalyticsKey.Create(key));
        Assert.Equal(withoutStore, AnalyticsKey.CreateCloud(key));
    }

    /// <summary>
    /// Empty parts are dropped before the count, so "vtk__ss_start_" reads as vtk, ss, start. Three
    /// parts leave the store null, while a fourth moves the second part into the store slot:
    /// "vtk_ss_start_en" gives store "ss", topic "start", action "en".
    /// </summary>
    [Theory]
    [InlineData("vtk_ss_start", typeof(VtkAnalyticsKey), null, "ss", "start", "vtk_ss_start")]
    [InlineData("app_goo_pu_show", typeof(AppAnalyticsKey), "goo", "pu", "show", "app_goo_pu_show")]
    [InlineData("vtk__ss_start_", typeof(VtkAnalyticsKey), null, "ss", "start", "vtk_ss_start")]
    [InlineData("vtk_ss_start_en", typeof(VtkAnalyticsKey), "ss", "start", "en", "vtk_ss_start_en")]
    [InlineData("exp_vtk_ss_start", typeof(LegacyAnalyticsKey), null, null, null, "exp_vtk_ss_start")]
    [InlineData("plainkey", typeof(LegacyAnalyticsKey), null, null, null, "plainkey")]
    [InlineData("vtk_a", typeof(LegacyAnalyticsKey), null, null, null, "vtk_a")]
    [InlineData("oth_a_b", typeof(LegacyAnalyticsKey), null, null, null, "oth_a_b")]
    public void Parsing(string text, Type kind, string? store, string? topic, string? action, string full)
    {
        var key = text.AsAnalyticsKey();
        Assert.IsType(kind, key);
        Assert.Equal(full, key.ToString());
        // A legacy key keeps its text whole in both forms. The nulls in its rows are no
        // expectations, so the slots are not compared.
        if (kind == typeof(LegacyAnalyticsKey))
        {
            Assert.Equal(text, key.ToStringWithoutStore());
            return;
        }
        Assert.Equal((store, topic, action), (key.Store, key.Topic, key.Action));
    }

    [Fact]
    public void ParsedFullFormEqualsTheOriginalKey()
    {
        var original = new AppAnalyticsKey("pu", "show", setStore: true);
        // The base class is given as type argument because the two sides may be of different
        // classes.
        Assert.Equal<AnalyticsKey>(original, original.ToString().AsAnalyticsKey());
        // Kind plays no part in equality.
        Assert.Equal<AnalyticsKey>(new VtkAnalyticsKey("a", "b"), new AnalyticsKey("vtk", "a", "b"));
    }

    [Fact]
    public void NullAndEmptySlotsDifferButShareFormsAndHash()
    {
        // Equality tells a null slot from an empty one, though both print alike. Sharing a hash is
        // allowed, since only equal keys must have equal hashes.
        var withNull = new VtkAnalyticsKey("a", "b");
        var withEmpty = new VtkAnalyticsKey("a", "b") { Lang = "" };
        Assert.False(withNull.Equals(withEmpty));
        Assert.Equal(withNull.ToString(), withEmpty.ToString());
        Assert.Equal(withNull.GetHashCode(), withEmpty.GetHashCode());
        // The copy has to keep the empty Lang as it is, for a null there would make the two
        // unequal. Changing its topic must leave the source alone.
        var copy = new AnalyticsKey(withEmpty);
        Assert.True(copy.Equals(withEmpty));
        copy.Topic = "c";
        Assert.Equal("a", withEmpty.Topic);
    }

    [Fact]
    public void CreateFromPartsPicksTheKindAndTheStoreRule()
    {
        // The last item of the tuple is the store. Empty means no store here, giving "m_t_a",
        // whereas the constructor turns the same empty store into "m_unknown_t_a".
        Assert.IsType<LegacyAnalyticsKey>(AnalyticsKey.Create(("legacy", "x_y", "", "")));
        Assert.Equal("m_t_a", AnalyticsKey.Create(("m", "t", "a", "")).ToString());
        // A null store is no empty store: the store slot becomes "unknown".
        Assert.Equal("vtk_unknown_t_a", AnalyticsKey.Create(("vtk", "t", "a", null)).ToString());
        Assert.Equal(VorlinAppStore.google, AnalyticsKey.AutoDetectStore());
        Assert.Equal(VorlinAppStore.amazon, AnalyticsKey.AutoDetectStore(VorlinAppStore.amazon));
    }

    [Fact]
    public void LegacyKeysRefuseEverySetter()
    {
        // Both overloads of each setter must throw, and the text is read last to show that no
        // refused call changed it.
        var key = new LegacyAnalyticsKey("old_key");
        Assert.Throws<NotSupportedException>(() => key.SetCountry("DE"));
        Assert.Throws<NotSupportedException>(() => key.SetCountry(VorlinAppCountryCode.DE));
        Assert.Throws<NotSupportedException>(() => key.SetStore());
        Assert.Throws<NotSupportedException>(() => key.SetStore(VorlinAppStore.google));
        Assert.Throws<NotSupportedException>(() => key.MarkAsTest());
        Assert.Throws<NotSupportedException>(() => key.MarkAsExperimental());
        Assert.Equal("old_key", key.ToString());
    }

    [Fact]
    public void WhereIndexCountsEveryElementAndRestartsEachWalk()
    {
        // The index counts source elements, not accepted ones: 0, 2 and 4 pass, which are a, c and
        // e. A counter carried over to the second walk would start at 5 and yield b and d instead.
        var filtered = new[] { "a", "b", "c", "d", "e" }.WhereIndex(i => i % 2 == 0);
        Assert.Equal(new[] { "a", "c", "e" }, filtered.ToArray());
        Assert.Equal(new[] { "a", "c", "e" }, filtered.ToArray());
        using var walk = filtered.GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Throws<NotSupportedException>(() => walk.Reset());
    }
}
