/*
 * Checks how a Localize component carries translations from the static LocalizationManager to the
 * components beside it on one scene object. Each test starts from the small table and the "en"
 * language set up in the constructor; the tests about secondary terms and fonts load a second
 * table as well. They then switch the global language and look at what arrived. Label and FontSlot
 * append each delivery to a list, so a test can assert how many texts came and in what order, not
 * just the last one.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine.Testing;
using Engine.UI;
using Xunit;

namespace Engine.Localization.Tests;

public class LocalizeTests : IDisposable
{
    private readonly EngineTestHost host = new();

    public LocalizeTests()
    {
        // xUnit builds a new instance for each test, so every test gets this table and starts in
        // English whatever language the test before it ended in.
        LocalizationManager.LoadText(("""
            languages: [ { name: English, code: en }, { name: Russian, code: ru } ]
            terms:
              Hello: { en: "Hello", ru: "Привет" }
            """, "Localization/T.yaml"));
        LocalizationManager.CurrentLanguageCode = "en";
    }

    public void Dispose() => host.Dispose();

    public sealed class Label : Behaviour, ILocalizeTarget
    {
        public readonly List<string> Shown = new();
        public int Callbacks;
        public void SetLocalizedText(string text) => Shown.Add(text);
        /// <summary>
        /// Reached by name through CallbackMethod and not called directly, so renaming it means
        /// changing the string in the test too.
        /// </summary>
        private void Relocalized() => Callbacks++;
    }

    [Fact]
    public void FollowsTheLanguageWhileEnabled()
    {
        var label = host.Add<Label>("label");
        var loc = label.SceneObject.AddComponent<Localize>();
        loc.CallbackTarget = label;
        loc.CallbackMethod = "Relocalized";
        int events = 0;
        loc.LocalizeEvent += () => events++;
        // The term is set last, after the callback and the event are wired, so this first delivery
        // is counted as well: one for "Hello" and one for the switch to "ru" make the 2 expected
        // below.
        loc.Term = "Hello";
        Assert.Equal(new[] { "Hello" }, label.Shown);

        LocalizationManager.CurrentLanguageCode = "ru";
        Assert.Equal("Привет", loc.Translation);
        Assert.Equal(new[] { "Hello", "Привет" }, label.Shown);
        Assert.Equal(2, label.Callbacks);
        Assert.Equal(2, events);

        // A disabled component ignores the language switch, so the count stays at 2. The last text
        // shown is then still the Russian one, which is why finding "Hello" at the end proves a
        // new delivery on enabling.
        loc.Enabled = false;
        LocalizationManager.CurrentLanguageCode = "en";
        Assert.Equal(2, label.Shown.Count);
        loc.Enabled = true;                      // catches up when enabled again
        Assert.Equal("Hello", label.Shown[^1]);
    }

    [Fact]
    public void AMissingTermOrCallbackLeavesTheTextAndReports()
    {
        var label = host.Add<Label>("label");
        var loc = label.SceneObject.AddComponent<Localize>();
        loc.CallbackTarget = label;
        loc.CallbackMethod = "NoSuchMethod";
        loc.Term = "Nope";
        Assert.Empty(label.Shown);
        Assert.Null(loc.Translation);
        // The callback name is reported although the term has no translation and no text was
        // delivered.
        Assert.Contains(EngineLog.Errors, e => e.Contains("NoSuchMethod"));
    }

    public sealed class FontSlot : Behaviour, ILocalizeSecondaryTarget
    {
        public readonly List<string> Secondary = new();
        public void SetLocalizedSecondary(string text) => Secondary.Add(text);
    }

    /// <summary>
    /// The gaps are deliberate: the Arabic TitleFont names a font that does not exist, and Second
    /// has no Arabic text.
    /// </summary>
    private static void LoadTitles() => LocalizationManager.LoadText(("""
        languages: [ { name: English, code: en }, { name: Russian, code: ru }, { name: Arabic, code: ar } ]
        terms:
          Title: { en: "Fruit", ru: "Фрукты", ar: "فاكهة" }
          TitleFont: { en: "Andika-Bold", ru: "Andika-Regular", ar: "NoSuchFont" }
          Second: { en: "two", ru: "два" }
        """, "Localization/Titles.yaml"));

    [Fact]
    public void TheSecondaryTermsTranslationGoesToSecondaryTargetsAndFollowsTheLanguage()
    {
        LoadTitles();
        LocalizationManager.CurrentLanguageCode = "en";
        var label = host.Add<Label>("title");
        var slot = label.SceneObject.AddComponent<FontSlot>();
        var loc = label.SceneObject.AddComponent<Localize>();
        loc.Term = "Title";
        loc.SecondaryTerm = "Second";
        Assert.Equal("two", loc.SecondaryTranslation);
        Assert.Equal("two", slot.Secondary[^1]);
        Assert.Equal("Fruit", label.Shown[^1]);          // the secondary text never reaches the primary targets
        Assert.DoesNotContain("two", label.Shown);

        LocalizationManager.CurrentLanguageCode = "ru";
        // Only the last two entries are compared, so the test does not fix how many deliveries
        // came while the component was being set up.
        Assert.Equal(new[] { "two", "два" }, slot.Secondary.GetRange(slot.Secondary.Count - 2, 2));

        loc.SecondaryTerm = "";                         // no secondary term: nothing more to the secondary targets
        // Counted after the term is cleared, so the comparison covers the language switch alone.
        // An empty string is how to clear the term; null throws.
        int before = slot.Secondary.Count;
        LocalizationManager.CurrentLanguageCode = "en";
        Assert.Null(loc.SecondaryTranslation);
        Assert.Equal(before, slot.Secondary.Count);
        Assert.Throws<ArgumentNullException>(() => loc.SecondaryTerm = null!);
    }

    [Fact]
    public void ForTheEnginesTextsTheTermIsTheTextAndTheSecondaryTermNamesTheFont()
    {
        // The fonts are found by name in the repository's content, so the root is set before any
        // Localize asks for one.
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        LoadTitles();
        LocalizationManager.CurrentLanguageCode = "en";
        var mesh = host.Add<TextMesh>("scene title");
        var meshLoc = mesh.SceneObject.AddComponent<Localize>();
        // The font term comes first here and second for the UI text below, which shows that the
        // order of the two assignments does not matter.
        meshLoc.SecondaryTerm = "TitleFont";
        meshLoc.Term = "Title";
        var ui = host.Add<UIText>("canvas title");
        var uiLoc = ui.SceneObject.AddComponent<Localize>();
        uiLoc.Term = "Title";
        uiLoc.SecondaryTerm = "TitleFont";

        Assert.Equal(("Fruit", "Andika-Bold"), (mesh.Text, mesh.Font.Name));
        Assert.Equal(("Fruit", "Andika-Bold"), (ui.Text, ui.Font.Name));
        LocalizationManager.CurrentLanguageCode = "ru";
        Assert.Equal(("Фрукты", "Andika-Regular"), (mesh.Text, mesh.Font.Name));
        Assert.Equal(("Фрукты", "Andika-Regular"), (ui.Text, ui.Font.Name));
    }

    [Fact]
    public void AFontNameThatFindsNoFontKeepsTheFontAndIsReportedOncePerName()
    {
        Resources.SetContentRoot(Engine.Tests.RepoContent.Folder);
        LoadTitles();
        LocalizationManager.CurrentLanguageCode = "en";
        var mesh = host.Add<TextMesh>("title");
        var loc = mesh.SceneObject.AddComponent<Localize>();
        loc.Term = "Title";
        loc.SecondaryTerm = "TitleFont";
        LocalizationManager.CurrentLanguageCode = "ar";
        // A second pass over the same bad name: the switch to "ar" has already tried it once, yet
        // just one error may be in the log.
        LocalizationManager.LocalizeAll();
        Assert.Equal("Andika-Bold", mesh.Font.Name);
        // The term itself translates; only the font lookup fails, so the mesh keeps the font it
        // got under "en".
        Assert.Equal("NoSuchFont", loc.SecondaryTranslation);
        Assert.Single(EngineLog.Errors, e => e.Contains("'NoSuchFont'") && e.Contains("TitleFont"));
    }
}
