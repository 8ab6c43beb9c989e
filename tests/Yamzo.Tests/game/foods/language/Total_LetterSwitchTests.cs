/*
 * Checks that a letter switch leaves active only the object listed for the app's current language.
 * The tests start the app in some language on the shared host, fill the switch's langLetters map,
 * and then trigger a refresh by activating the holder, toggling Enabled or calling SetLetterByLang
 * directly. The last test covers the authoring call that adds empty entries to the map.
 */
using System;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;

namespace Zoriri.Tests;

public sealed class Total_LetterSwitchTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(VorlinAppUILang.ru, "ru")]
    [InlineData(VorlinAppUILang.de, null)]   // an entry without object
    [InlineData(VorlinAppUILang.fr, null)]   // no entry at all
    public void Only_the_current_language_letter_shows(VorlinAppUILang lang, string? shown)
    {
        FoodsTestApp.Start(host, lang);
        var en = new SceneObject("en");
        var ru = new SceneObject("ru");
        var holder = new SceneObject("Switch");
        // The holder stays inactive until the map is filled, so that activating it makes the
        // switch read complete entries. With de (null object) and fr (no entry) both letters end
        // up hidden.
        holder.SetActive(false);
        var letters = holder.AddComponent<Total_LetterSwitch>();
        letters.langLetters.Add(VorlinAppUILang.en, en);
        letters.langLetters.Add(VorlinAppUILang.ru, ru);
        letters.langLetters.Add(VorlinAppUILang.de, null);

        holder.SetActive(true);

        Assert.Equal(shown == "en", en.ActiveSelf);
        Assert.Equal(shown == "ru", ru.ActiveSelf);
    }

    [Fact]
    public void Enabling_it_again_after_a_language_change_shows_the_new_language()
    {
        var app = FoodsTestApp.Start(host, VorlinAppUILang.en);
        var en = new SceneObject("en");
        var ru = new SceneObject("ru");
        var letters = host.Add<Total_LetterSwitch>("Switch");
        letters.langLetters.Add(VorlinAppUILang.en, en);
        letters.langLetters.Add(VorlinAppUILang.ru, ru);
        // The entries were added after the component, so they have to be applied by an explicit
        // call.
        letters.SetLetterByLang();
        Assert.Equal((true, false), (en.ActiveSelf, ru.ActiveSelf));

        app.currentLang = VorlinAppUILang.ru;
        Assert.Equal((true, false), (en.ActiveSelf, ru.ActiveSelf)); // it follows only when enabled
        letters.Enabled = false;
        letters.Enabled = true;
        Assert.Equal((false, true), (en.ActiveSelf, ru.ActiveSelf));
    }

    [Fact]
    public void Authoring_adds_an_empty_entry_per_interface_language_and_names_the_others()
    {
        FoodsTestApp.Start(host, VorlinAppUILang.en);
        var letters = host.Add<Total_LetterSwitch>("Switch");
        letters.langLetters.Add(VorlinAppUILang.en, new SceneObject("en"));
        // en keeps its object and ptBR gets a null entry, which makes two. Klingon comes back
        // because it names no language, and "3" because a number does not count as a name, though
        // Enum parsing would accept it.
        var skipped = letters.SetDicLangKeys(new[] { "en", "ptBR", "Klingon", "3" });
        Assert.Equal(new[] { "Klingon", "3" }, skipped);
        Assert.Equal(2, letters.langLetters.Count);
        Assert.True(letters.langLetters[VorlinAppUILang.en].IsAlive());
        Assert.Null(letters.langLetters[VorlinAppUILang.ptBR]);
    }
}
