/*
 * Tests the components and helpers that turn scene objects on and off, or reorder them, by stored
 * preference, language, platform or edition. The component tests share one pattern: the holder
 * object is made inactive, the component is added and filled, and activating the holder then makes
 * it act. Objects usually start in the state opposite to the expected one, so that a switch that
 * does nothing fails. The platform and language-name helpers are plain calls and need no holder.
 */
using System;
using System.Collections.Generic;
using Engine;
using Engine.Localization;
using System.Linq;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Infrastructure.Edition;

namespace Common.Scripts.Modules.HelperScripts.Scripts.Tests;

public sealed class SceneObjectSwitchesTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    private static SceneObject O(string name, bool active = true)
    {
        var o = new SceneObject(name);
        o.SetActive(active);
        return o;
    }

    /// <summary>
    /// Ties one required value to the objects it governs. With no objects given the list is empty,
    /// not null.
    /// </summary>
    private static KeyObjectLink Link(string value, params SceneObject[] objects) => new() { RequiredValue = value, RequiredSceneObjects = new List<SceneObject>(objects) };

    /// <summary>
    /// A link matches when its value is contained in the stored one written as text. Stored 12
    /// matches 1, 2 and 12 but not 3; stored 0.5 matches .5 but not 0,5, so the decimal mark must
    /// be a point. The gap between two commas, or after a last one, yields an empty value, which is
    /// part of any text and so matches too.
    /// </summary>
    [Theory]
    [InlineData(PlayerPrefsType.Int, "12", "1,2,,12", "3")]
    [InlineData(PlayerPrefsType.Float, "0.5", "0.5,.5,", "0,5")]
    [InlineData(PlayerPrefsType.String, "red apple", "red,apple,", "pear")]
    public void APreferenceSwitchShowsTheLinksWhoseValueIsPartOfTheStoredOne(PlayerPrefsType type, string stored, string matching, string notMatching)
    {
        // Parsing with the invariant culture keeps 0.5 the same number on a machine whose decimal
        // mark is a comma.
        if (type == PlayerPrefsType.Int) PlayerPrefsStore.SetInt("k", int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        else if (type == PlayerPrefsType.Float) PlayerPrefsStore.SetFloat("k", float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        else PlayerPrefsStore.SetString("k", stored);
        var on = new List<SceneObject>();
        var group = new SemanticGroup { PlayerPrefsKey = "k", PlayerPrefsType = type };
        foreach (var value in matching.Split(','))
        {
            // Matching objects start hidden and the other one starts visible, so the switch has to
            // act in both directions.
            var o = O("on " + value, false);
            on.Add(o);
            group.KeyObjectLinks.Add(Link(value, o));
        }
        var off = O("off");
        // This value is used whole and not split, which is why 0,5 can be a single value here.
        group.KeyObjectLinks.Add(Link(notMatching, off));

        var holder = new SceneObject("switch");
        // Adding a component to an active object would start it at once, with no groups yet.
        // Keeping the holder inactive delays that until the groups are in place.
        holder.SetActive(false);
        holder.AddComponent<EnableSceneObjectByPlayerPrefs>().SemanticGroups.Add(group);
        holder.SetActive(true);

        Assert.All(on, o => Assert.True(o.ActiveSelf, o.Name));
        Assert.False(off.ActiveSelf);
    }

    [Fact]
    public void TheSiblingSwitchMovesTheChosenToTheFrontInOrder()
    {
        var row = new SceneObject("row");
        var children = new List<SceneObject>();
        foreach (var n in new[] { "a", "b", "c", "d" })
        {
            var c = O(n);
            c.Transform.SetParent(row.Transform, false);
            children.Add(c);
        }
        // The stored x selects the link with b and d. The link for y does not match, so c is not
        // moved.
        PlayerPrefsStore.SetString("k", "x");
        var holder = new SceneObject("switch");
        holder.SetActive(false);
        holder.AddComponent<SetFirstChildSceneObjectByPlayerPrefs>().SemanticGroups.Add(new SemanticGroup
        {
            PlayerPrefsKey = "k", PlayerPrefsType = PlayerPrefsType.String, KeyObjectLinks = { Link("x", children[1], children[3]), Link("y", children[2]) },
        });
        holder.SetActive(true);

        // Each chosen child is moved to the front in turn, so the last one chosen ends up first: a
        // b c d becomes b a c d, then d b a c.
        Assert.Equal(new[] { "d", "b", "a", "c" }, new[] { 0, 1, 2, 3 }.Select(i => row.Transform.GetChild(i).SceneObject.Name));
        // This switch only reorders; the children that were not chosen stay visible.
        Assert.All(children, c => Assert.True(c.ActiveSelf));
    }

    [Theory]
    [InlineData("French", "fr")]
    [InlineData("German", "default")]
    public void TheLanguageSwitchShowsTheCurrentLanguagesObjectsOrTheDefault(string language, string expected)
    {
        // German is a known language here but gets no setting below, so it has to fall back to the
        // default object.
        LocalizationManager.LoadText(("languages: [{ name: English, code: en }, { name: French, code: fr }, { name: German, code: de }]", "l.yaml"));
        LocalizationManager.CurrentLanguage = language;
        var en = O("en");
        var fr = O("fr", false);
        var fallback = O("default", false);
        var holder = new SceneObject("switch");
        holder.SetActive(false);
        var sw = holder.AddComponent<SetActiveSceneObjectByLang>();
        sw.LangSettings.Add(new LangSetting { Language = VorlinAppUILang.en, SceneObjectList = { en } });
        sw.LangSettings.Add(new LangSetting { Language = VorlinAppUILang.fr, SceneObjectList = { fr } });
        sw.DefaultSceneObject = fallback;
        holder.SetActive(true);

        // Joining the names of all active objects also catches one left on by mistake: if en
        // stayed visible, the French case would give en,fr.
        Assert.Equal(expected, string.Join(",", new[] { en, fr, fallback }.Where(o => o.ActiveSelf).Select(o => o.Name)));
    }

    /// <summary>
    /// Two different names lead to the same Malay value, and an unknown or empty name gives none
    /// instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Chinese (Traditional)", VorlinAppUILang.zhTW)]
    [InlineData("Hindi", VorlinAppUILang.hi)]
    [InlineData("Malay (Malaysia)", VorlinAppUILang.msMY)]
    [InlineData("Bahasa Malaysia", VorlinAppUILang.msMY)]
    [InlineData("Russian", VorlinAppUILang.ru)]
    [InlineData("Klingon", VorlinAppUILang.none)]
    [InlineData("", VorlinAppUILang.none)]
    public void LanguageNamesBecomeInterfaceLanguages(string name, VorlinAppUILang expected) => Assert.Equal(expected, name.ToVorlinAppUiLang());

    /// <summary>
    /// The shared object is listed under both platforms, and the iOS entry comes last. A single
    /// pass that set each entry in turn would show it for Android and then hide it for iOS, so the
    /// match with the running platform has to win.
    /// </summary>
    [Fact]
    public void ThePlatformSwitchLeavesAnObjectListedUnderTheRunningPlatformActive()
    {
        var shared = O("shared", false);
        var androidOnly = O("android", false);
        var iosOnly = O("ios");
        var list = new List<SceneObjectsByPlatform>
        {
            new() { Platform = RuntimePlatform.Android, SceneObjectList = new[] { shared, androidOnly } },
            new() { Platform = RuntimePlatform.IPhonePlayer, SceneObjectList = new[] { shared, iosOnly } },
        };
        list.ActivateWithPlatform(RuntimePlatform.Android);
        Assert.Equal((true, true, false), (shared.ActiveSelf, androidOnly.ActiveSelf, iosOnly.ActiveSelf));

        // With false, the running platform's objects are hidden as well, and the other platform's
        // object is not shown in exchange.
        list.ActivateWithPlatform(RuntimePlatform.Android, false);
        Assert.Equal((false, false, false), (shared.ActiveSelf, androidOnly.ActiveSelf, iosOnly.ActiveSelf));
    }

    [Fact]
    public void TheEditionSwitchActivatesOnlyItsOwnEditionsObjects()
    {
        var mine = O("mine", false);
        var other = O("other", false);
        var holder = new SceneObject("switch");
        holder.SetActive(false);
        var sw = holder.AddComponent<EnableSceneObjectByBundleIdentifier>();
        var editions = (ApplicationBundle[])Enum.GetValues(typeof(ApplicationBundle));
        sw.SceneObjectsForEnabling[editions[0]] = new List<SceneObject> { mine };
        // With a single edition in the enum there is no second key. The other object is then
        // listed nowhere, stays inactive as created, and the check still holds.
        if (editions.Length > 1) sw.SceneObjectsForEnabling[editions[1]] = new List<SceneObject> { other };
        // The edition service must be handed over before the holder is activated, since activation
        // is when the component picks its objects.
        sw.Construct(new FixedBundle(editions[0]));
        holder.SetActive(true);

        Assert.Equal((true, false), (mine.ActiveSelf, other.ActiveSelf));
    }

    private sealed class FixedBundle : IApplicationBundleService
    {
        private readonly ApplicationBundle bundle;

        public FixedBundle(ApplicationBundle bundle) => this.bundle = bundle;

        public ApplicationBundle Bundle() => bundle;
    }
}
