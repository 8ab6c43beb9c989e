using System;
using System.Collections.Generic;
using System.Linq;
using Engine;
using Engine.Localization;
using LegacyScripts.Lifecycle.Tests;
using LegacyScripts.StateMachine.States;
using LegacyScripts.UI.NavigationButtons;
using Pivra.Orvel.GetterSetter;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Xunit;

namespace Pivra.UI.Settings.Tests;

/// <summary>The settings window's language list in the whole second edition, started in a language that is not the
/// first: every enabled language is there once under its own name, the device's is lit, and an entry of the
/// lower rows, with the list slid out, is tapped and becomes the language.</summary>
public sealed class SettingsLanguageListTests : IDisposable
{
    private readonly SecondShellRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("ar", "العربية", "zhTW", "zh-TW")]
    [InlineData("zh", "中文 (简体)", "ar", "ar")]
    [InlineData("pt", "Português", "msMY", "ms-MY")]
    public void EveryEnabledLanguageIsListedByItsOwnNameWithTheCurrentOneLitAndAnyOneChosenByATap(
        string current, string currentName, string tapped, string tappedCode)
    {
        // As the program's --lang leaves it: the interface language stored before the start.
        PlayerPrefsStore.SetString(Tiko.ToolKit.State.AppState.LangKey, current);
        rig.Start();
        rig.StepUntil(() => rig.ActiveState is MapSceneState, 16);
        rig.Host.Step(5);
        var entries = EngineObject.FindObjectOfType<LanguageSelectionForm>(true)!.SceneObject.GetComponentsInChildren<LanguageSelector>(true);

        var enabled = LocalizationManager.Languages.Where(l => l.Enabled).ToList();
        Assert.Equal(enabled.Select(l => l.Code.ConvertBCP47TagToVorlinAppLanguage(VorlinAppUILang.none)).OrderBy(l => l),
            entries.Select(e => e.language).OrderBy(l => l));
        Assert.All(entries, e => Assert.Equal(e.language.ConvertToString(), e.SceneObject.Name));
        // Every name is the language's own, none borrowed from its base or from the fallback.
        var names = entries.Select(Text).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(currentName, Text(Entry(current)));

        Assert.Equal(new[] { current }, Lit(entries));

        var settings = ((NavigationButtonsService)rig.Container.Resolve<INavigationButtonsService>()).Buttons!.Buttons[NavigationButtonType.Settings];
        rig.StepUntil(() => Math.Abs(settings.anchoredPosition.Y - NavigationButton.ShownY) < 1f, 3);
        rig.TapOn(SecondShellRig.Find("Settings"));
        rig.StepUntil(() => SettingsManager.Instance!.IsOpened && SecondShellRig.Find("Tabs").Transform.LocalScale.X > 0.999f, 2);
        rig.TapOn(SecondShellRig.Find("LanguageTab"));
        var list = SecondShellRig.Find("Languages").Transform;
        rig.StepUntil(() => Math.Abs(list.LocalPosition.X - SettingsManager.LanguageTabShownX) < 0.5f, 2);
        rig.TapOn(Entry(tapped).SceneObject);
        Assert.Equal(tappedCode, LocalizationManager.CurrentLanguageCode);
        Assert.Equal(tapped, ApplicationLanguage.Get());
        Assert.Equal(new[] { tapped }, Lit(entries));
    }

    private static string Text(LanguageSelector entry) => entry.SceneObject.GetComponentInChildren<TextMesh>(true)!.Text;

    private static LanguageSelector Entry(string name) => SecondShellRig.Find(name).GetComponent<LanguageSelector>()!;

    private static IEnumerable<string> Lit(IEnumerable<LanguageSelector> entries) =>
        entries.Where(e => e.SceneObject.GetComponentInChildren<TextMesh>(true)!.Color == LanguageSelector.OnColor).Select(e => e.SceneObject.Name);
}
