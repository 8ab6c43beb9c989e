/*
 * Checks how stored keys get their edition prefix and how PlayerPrefs finds, moves and deletes
 * values kept under older key forms. Tests write raw keys through PlayerPrefsStore, act through
 * PlayerPrefs or ActionPrefs, then look in the raw store again to see which form holds the value.
 * The older forms are a key behind "YamzoOne/" and the bare key. PlayerPrefsStore is static and
 * shared by both wrappers, so each test runs between the creation and disposal of its own
 * EngineTestHost.
 */
using System.IO;
using Engine;
using Engine.Testing;
using Xunit;

namespace Zoriri.Tests;

public sealed class EditionPrefsTests : System.IDisposable
{
    private readonly EngineTestHost host = new();
    /// <summary>
    /// Gives the full key as PlayerPrefs stores it, so an assertion can look in the raw store.
    /// Looking through PlayerPrefs instead would itself move an older value and spoil the check.
    /// </summary>
    private static string P(string key) => PlayerPrefs.CreateNewKey(key);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The prefix is normally the text after the last dot plus "/", so a trailing dot leaves only
    /// "/" and an identifier without dots is used whole. Lower-case "vesk" anywhere in the
    /// identifier gives "VeskYamzo_" instead. The match is case-sensitive: "x.y.Vesk" follows the
    /// normal rule.
    /// </summary>
    [Theory]
    [InlineData("x.y.vesk.foods", "VeskYamzo_")]
    [InlineData("x.y.foods", "foods/")]
    [InlineData("x.y.Vesk", "Vesk/")]
    [InlineData("com.veskapps.game", "VeskYamzo_")]
    [InlineData("x.y.", "/")]
    [InlineData("single", "single/")]
    public void PrefixRule(string identifier, string prefix) => Assert.Equal(prefix, EditionPrefix.For(identifier));

    [Fact]
    public void BothWrappersShareThePrefix()
    {
        Assert.Equal(EditionPrefix.For(Application.Identifier), PlayerPrefs.PlayerPrefsPrefix);
        Assert.Equal(PlayerPrefs.PlayerPrefsPrefix, ActionPrefs.PlayerPrefsPrefix);
        // This older prefix is fixed and does not follow the application identifier.
        Assert.Equal("YamzoOne/k", PlayerPrefs.CreateKeyYamzoOne("k"));
    }

    [Fact]
    public void OlderIntegerFormMovesOnFirstReadAndIsSaved()
    {
        PlayerPrefsStore.SetInt("YamzoOne/score", 7);
        Assert.Equal(7, PlayerPrefs.GetInt("score", 0));
        Assert.Equal(7, PlayerPrefsStore.GetInt(P("score")));
        Assert.False(PlayerPrefsStore.HasKey("YamzoOne/score"));
        // Saved at once: the file already holds the moved value.
        Assert.Contains(P("score"), File.ReadAllText(PlayerPrefsStore.FilePath));
    }

    [Fact]
    public void YamzoOneFormWinsOverTheBareFormWhichStays()
    {
        PlayerPrefsStore.SetString("YamzoOne/name", "a");
        PlayerPrefsStore.SetString("name", "b");
        // With both older forms present, the read takes "a" from the "YamzoOne/" form, and the
        // bare "b" keeps its place in the raw store.
        Assert.Equal("a", PlayerPrefs.GetString("name", "d"));
        Assert.Equal("b", PlayerPrefsStore.GetString("name"));
    }

    [Fact]
    public void BareFloatFormMovesAndHasKeySeesItFirst()
    {
        PlayerPrefsStore.SetFloat("volume", 0.25f);
        // Must be asked before GetFloat: the read moves the value, after which HasKey would be
        // true for the new key and prove nothing about the bare one.
        Assert.True(PlayerPrefs.HasKey("volume"));
        Assert.Equal(0.25f, PlayerPrefs.GetFloat("volume", 1f));
        Assert.False(PlayerPrefsStore.HasKey("volume"));
        Assert.Equal(0.25f, PlayerPrefsStore.GetFloat(P("volume")));
    }

    [Fact]
    public void DefaultsAndStoredZeros()
    {
        Assert.Equal(5, PlayerPrefs.GetInt("missing", 5));
        // The default is only returned, not written: the key is still absent after the read.
        Assert.False(PlayerPrefsStore.HasKey(P("missing")));
        PlayerPrefs.SetInt("zero", 0);
        Assert.Equal(0, PlayerPrefs.GetInt("zero", 5));
        // A stored zero is overwritten by an older form's value.
        PlayerPrefsStore.SetInt("zero", 3);
        Assert.Equal(3, PlayerPrefs.GetInt("zero", 5));
    }

    [Fact]
    public void DeletedKeysDoNotComeBackFromOlderForms()
    {
        PlayerPrefs.SetInt("level", 4);
        PlayerPrefsStore.SetInt("YamzoOne/level", 2);
        PlayerPrefsStore.SetInt("level", 1);
        // All three forms hold a value here: 4 under the edition key, 2 under "YamzoOne/" and 1
        // under the bare key. If the deletion removed only the edition key, the next read would
        // bring back 2 or 1 instead of the default -1.
        PlayerPrefs.DeleteKey("level");
        Assert.False(PlayerPrefs.HasKey("level"));
        Assert.Equal(-1, PlayerPrefs.GetInt("level", -1));
        Assert.False(PlayerPrefsStore.HasKey("YamzoOne/level"));
    }

    // The bare form of an application key can be the toolkit's own key (the interface language
    // here): deleting the application's key must leave it, and still never move it in.
    [Fact]
    public void DeletingAKeyKeepsTheToolkitsBareKeyOfTheSameNameAcrossRunsAndDeleteAll()
    {
        const string lang = "VorlinAppUIViewEvent.LangUI";
        PlayerPrefsStore.SetString(lang, "fr");
        PlayerPrefs.SetString(lang, "de");

        PlayerPrefs.DeleteKey(lang);
        Assert.Equal("fr", PlayerPrefsStore.GetString(lang));
        Assert.False(PlayerPrefs.HasKey(lang));

        // Saving and reopening the same folder stands for the next run. The deletion has to be
        // remembered in the file, or the bare "fr" would be moved in here instead of "none" being
        // returned.
        PlayerPrefsStore.Save();
        PlayerPrefsStore.Open(PlayerPrefsStore.Folder);
        Assert.Equal("none", PlayerPrefs.GetString(lang, "none"));
        PlayerPrefs.DeleteAll();
        ActionPrefs.DeleteAll();
        // Even clearing through both wrappers must not forget the earlier deletion, since the
        // toolkit's bare "fr" is still there to be picked up.
        Assert.Equal("none", PlayerPrefs.GetString(lang, "none"));
        Assert.Equal("fr", PlayerPrefsStore.GetString(lang));

        // Set again after the deletion, the key reads as it was written.
        PlayerPrefs.SetString(lang, "it");
        Assert.Equal("it", PlayerPrefs.GetString(lang, "none"));
        Assert.True(PlayerPrefs.HasKey(lang));
    }

    [Fact]
    public void DeletingAKeyWithoutABareFormLeavesNoMark()
    {
        PlayerPrefs.SetInt("stars", 3);
        PlayerPrefs.DeleteKey("stars");
        // No bare "stars" existed, so there is nothing to guard against and the store ends with no
        // entry at all, not even one recording the deletion.
        Assert.Empty(PlayerPrefsStore.Keys());
    }

    [Fact]
    public void DeleteAllKeepsTheToolkitsAndOtherEditionsKeys()
    {
        PlayerPrefs.SetInt("a", 1);
        ActionPrefs.SetString("b", "x");
        PlayerPrefsStore.SetInt("YamzoOne/c", 3);
        PlayerPrefsStore.SetString("VorlinAppUIViewEvent.LangUI", "en");
        PlayerPrefsStore.SetInt("otheredition/a", 9);
        // One call clears the edition prefix, including "b" written through ActionPrefs, and the
        // "YamzoOne/" form. Bare keys and keys under another prefix are outside its reach.
        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefsStore.HasKey(P("a")));
        Assert.False(PlayerPrefsStore.HasKey(P("b")));
        Assert.False(PlayerPrefsStore.HasKey("YamzoOne/c"));
        Assert.Equal("en", PlayerPrefsStore.GetString("VorlinAppUIViewEvent.LangUI"));
        Assert.Equal(9, PlayerPrefsStore.GetInt("otheredition/a"));
    }

    [Fact]
    public void ActionPrefsNeverMigrates()
    {
        PlayerPrefsStore.SetInt("bare", 8);
        Assert.Equal(3, ActionPrefs.GetInt("bare", 3));
        Assert.False(ActionPrefs.HasKey("bare"));
        Assert.Equal(8, PlayerPrefsStore.GetInt("bare"));
        ActionPrefs.SetInt("bare", 2);
        // Both wrappers use the same edition key, so PlayerPrefs sees the 2. It wins over the bare
        // 8 because it is not zero; a stored zero would give way to the older form.
        Assert.Equal(2, PlayerPrefs.GetInt("bare", 0));
    }
}
