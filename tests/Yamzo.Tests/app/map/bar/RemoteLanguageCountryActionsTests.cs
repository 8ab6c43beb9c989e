/*
 * Tests the actions that deal with remote values, first-launch records, language, country and
 * store. Most tests run one action in a small machine and read the result from the active state,
 * the machine's variables, the global variables or ActionPrefs. Global variables last for a run,
 * while ActionPrefs stands for what survives it, and several tests depend on that difference. The
 * language screen is a component instead, so State must set up the shared AppState and Screen must
 * build the buttons before a tap is published on the message bus.
 */
using System;
using System.Linq;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.Runtime.Actions.Tests;

namespace Zoriri.Map.Bar.Tests;

/// <summary>Remote value keys and their write, the once-per-run copy of the remote settings with the first
/// launch, the language screen (including the names that are no interface language), the country and store branches.</summary>
public sealed class RemoteLanguageCountryActionsTests : ActionSceneTest
{
    /// <summary>
    /// The variable starts as "untouched", so a test can tell an action that wrote the empty text
    /// from one that wrote nothing.
    /// </summary>
    private Fsm RemoteValue(string slots) => Run("", $"- {{ type: Total_GetRemoteValue, topic: gp, action: x, value: {{ var: v }}, {slots} }}\n",
        "{ v: { string: untouched } }");

    /// <summary>
    /// Reads the key back from the action object after the run, so the action under test must stay
    /// the first one in the state named Run.
    /// </summary>
    private static string KeyOf(Fsm fsm) => ((Total_GetRemoteValue)fsm.GetState("Run")!.Actions[0]).key;

    /// <summary>
    /// The parts are joined as module, store, topic, action, country, and those not given are left
    /// out. Module app with store google gives app_goo_gp_x, and with country RU it gives
    /// app_gp_x_RU. The store goes in as a short form, and appletv becomes all. Module vtk yields
    /// no key.
    /// </summary>
    [Theory]
    [InlineData("moduleKey: vtk", "")]
    [InlineData("moduleKey: app, useCountryCode: true, countryCode: RU", "app_gp_x_RU")]
    [InlineData("moduleKey: app, store: google", "app_goo_gp_x")]
    [InlineData("moduleKey: app, store: appletv", "app_all_gp_x")]
    public void TheKeyIsBuiltFromTheModuleStoreAndCountrySlots(string slots, string key)
    {
        var fsm = RemoteValue(slots);

        Assert.Equal(key, KeyOf(fsm));
        Assert.Equal("Done", fsm.ActiveStateName);
        // With an empty key the action leaves the variable alone, yet it still finishes.
        if (key.Length == 0) Assert.Equal("untouched", Var<FsmString>(fsm, "v").Value);
    }

    [Fact]
    public void AMissingRemoteValueWritesTheGivenDefaultOrTheEmptyText()
    {
        var withDefault = RemoteValue("moduleKey: app, useDefaultValue: true, defaultValue: { string: fallback }");
        Assert.Equal("fallback", Var<FsmString>(withDefault, "v").Value);

        // Without a default the variable is still overwritten, with the empty text in place of
        // "untouched".
        var without = RemoteValue("moduleKey: app");
        Assert.Equal("", Var<FsmString>(without, "v").Value);
    }

    [Fact]
    public void TheFirstRunStoresTheDefaultsAndRecordsTheFirstLaunchOnceAndALaterRunOnlyMarksIt()
    {
        Run("", "- { type: QL_GetRemoteSettings }\n");

        Assert.Equal(9, ActionPrefs.GetInt("Roror/GameIconsCount"));
        Assert.Equal((2, 4), (ActionPrefs.GetInt("Roror/RateUsFirstShow"), ActionPrefs.GetInt("Roror/RateUsAfterFirstShow")));
        Assert.Equal("Pears", ActionPrefs.GetString("Roror/RateUsMode"));
        Assert.Equal(QL_GetRemoteSettings.DefaultGamesOrder, ActionPrefs.GetString(QL_GetRemoteSettings.GamesOrderKey));
        // The games order goes to both the preferences and the global variable, and the two must
        // agree.
        Assert.Equal(QL_GetRemoteSettings.DefaultGamesOrder, FsmVariables.Global.GetOrAdd<FsmString>(QL_GetRemoteSettings.GamesOrderKey).Value);
        Assert.Equal("True", ActionPrefs.GetString(FirstLaunchTime.FirstLaunchKey));
        var time = ActionPrefs.GetString(FirstLaunchTime.FirstLaunchTimeKey);
        // The exact round-trip format with the invariant culture makes the stored time readable
        // whatever the device's language.
        Assert.True(DateTime.TryParseExact(time, "o", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out _));

        // The same run copies once; the next run (globals gone) marks the launch as not the first.
        ActionPrefs.SetInt("Roror/GameIconsCount", 3);
        // The globals of the first call are still there, so the defaults are not copied again and
        // the 3 stored above is kept.
        Run("", "- { type: QL_GetRemoteSettings }\n");
        Assert.Equal(3, ActionPrefs.GetInt("Roror/GameIconsCount"));
        // Setting the global flag to false imitates a fresh start. The action then turns the
        // stored flag to "False" but keeps the launch time, and the default of 9 does not replace
        // the stored 3.
        FsmVariables.Global.GetOrAdd<FsmBool>(FirstLaunchTime.FirstLaunchKey).Value = false;
        Run("", "- { type: QL_GetRemoteSettings }\n");
        Assert.Equal("False", ActionPrefs.GetString(FirstLaunchTime.FirstLaunchKey));
        Assert.Equal(time, ActionPrefs.GetString(FirstLaunchTime.FirstLaunchTimeKey));
        Assert.Equal(3, ActionPrefs.GetInt("Roror/GameIconsCount"));
    }

    /// <summary>
    /// Instance is assigned by hand because the holder is inactive. The language starts as English,
    /// so a screen built afterwards marks the en button as the chosen one.
    /// </summary>
    private static AppState State()
    {
        var holder = new SceneObject(AppState.ObjectName);
        holder.SetActive(false);
        EngineObject.DontDestroyOnLoad(holder);
        var state = holder.AddComponent<AppState>();
        AppState.Instance = state;
        state.currentLang = VorlinAppUILang.en;
        return state;
    }

    /// <summary>
    /// Builds the tree Languages/name/Text with a collider on each button. Total_SetLanguage is
    /// added last, so the buttons already exist when it starts.
    /// </summary>
    private static Total_SetLanguage Screen(params string[] languages)
    {
        var screen = new SceneObject("Languages");
        foreach (var name in languages)
        {
            var button = new SceneObject(name);
            button.Transform.SetParent(screen.Transform, false);
            button.AddComponent<BoxCollider2D>();
            var text = new SceneObject("Text");
            text.Transform.SetParent(button.Transform, false);
            text.AddComponent<TextMesh>();
        }
        return screen.AddComponent<Total_SetLanguage>();
    }

    private static TextMesh Text(string button) => SceneObject.Find("Languages/" + button + "/Text")!.GetComponent<TextMesh>()!;

    /// <summary>
    /// A button name leads to three results: interface language, text language and game language.
    /// For ua these are uk, ua and ua. For zhTW the first two fall back to en, and only the game
    /// language keeps zhTW.
    /// </summary>
    [Theory]
    [InlineData("ua", "ua", VorlinAppUILang.uk)]
    [InlineData("ma", "ma", VorlinAppUILang.ms)]
    [InlineData("ru", "ru", VorlinAppUILang.ru)]
    [InlineData("zhTW", "en", VorlinAppUILang.en)]
    public void ATapSwitchesTheLanguageAndColoursTheButtonsAndNamesThatAreNoInterfaceLanguageDoNotThrow(string tapped, string textLanguage, VorlinAppUILang lang)
    {
        // Traditional Chinese is offered in Taiwan.
        Engine.External.DesktopSettings.Override("store.country", "TW");
        var state = State();
        Screen("en", tapped);
        host.Step(2);
        // The current language is coloured as chosen and its collider is off, so it cannot be
        // tapped again.
        Assert.Equal(Total_SetLanguage.Chosen, Text("en").Color);
        Assert.False(SceneObject.Find("Languages/en")!.GetComponent<BoxCollider2D>()!.Enabled);

        // Publishing the button's object takes the place of a real touch, so the tapped button's
        // collider plays no part.
        Engine.Messaging.MessageBus.Publish(Total_SetLanguage.Message, SceneObject.Find("Languages/" + tapped)!);

        Assert.Equal(lang, state.currentLang);
        Assert.Equal(textLanguage, FsmVariables.Global.GetOrAdd<FsmString>("YZ2/AppLangForTextOnly").Value);
        Assert.Equal(tapped, FsmVariables.Global.GetOrAdd<FsmString>("Roror/GameLang").Value);
        Assert.Equal(tapped, ActionPrefs.GetString("YZ2/GameLang"));
        // Colour and collider move together: the tapped button takes over the chosen state, and en
        // becomes tappable again.
        Assert.Equal((Total_SetLanguage.Chosen, Total_SetLanguage.NotChosen), (Text(tapped).Color, Text("en").Color));
        Assert.True(SceneObject.Find("Languages/en")!.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(SceneObject.Find("Languages/" + tapped)!.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void ClosingTheScreenRefreshesPromotionsOnlyAfterAChangeOfLanguage()
    {
        State();
        var promotions = Tiko.CrossPromotion.CrossManager.Create();
        host.Step();
        var screen = Screen("en", "ru");
        host.Step(2);
        // Closed without a tap, so the promotion queue must have no pause pending.
        EngineObject.DestroyImmediate(screen.SceneObject);
        Assert.True(promotions.ItemLoader.GetPause(Tiko.CrossPromotion.CrossManager.CrossPromoQueue) <= 0f);

        // The new screen has the same name as the old one. Because that one was destroyed at once,
        // the Find below can only reach a button of the new screen.
        var again = Screen("en", "ru");
        host.Step(2);
        Engine.Messaging.MessageBus.Publish(Total_SetLanguage.Message, SceneObject.Find("Languages/ru")!);
        // No step is run between the tap and the closing, so the pause is read before the manager
        // has had time to count it down.
        EngineObject.DestroyImmediate(again.SceneObject);
        // The manager waits its language delay before it loads the new language's promotions.
        Assert.InRange(promotions.ItemLoader.GetPause(Tiko.CrossPromotion.CrossManager.CrossPromoQueue), 1f, promotions.LoadNewLangDelay);
    }

    /// <summary>
    /// The names ua and ma differ from the interface languages they lead to, uk and ms, while de is
    /// the same in both.
    /// </summary>
    [Theory]
    [InlineData("ua")]
    [InlineData("ma")]
    [InlineData("de")]
    public void TheStoredGameLanguageIsRestoredEvenWhenItIsAReadyTextName(string stored)
    {
        var state = State();
        ActionPrefs.SetString(Total_SetSystemLanguage.Key, stored);

        var fsm = Run("", "- { type: Total_SetSystemLanguage }\n");

        Assert.Equal("Done", fsm.ActiveStateName);
        Assert.Equal(stored, FsmVariables.Global.GetOrAdd<FsmString>(Total_SetSystemLanguage.Key).Value);
        // The expected language comes from the same conversion table, so this test checks that the
        // action applies it, not what the table holds.
        Assert.True(GameLanguages.TryInterfaceLanguage(stored, out var lang));
        Assert.Equal(lang, state.currentLang);
    }

    [Theory]
    [InlineData(VorlinAppCountryCode.KZ, "isTrue")]
    [InlineData(VorlinAppCountryCode.DE, "isFalse")]
    [InlineData(VorlinAppCountryCode.UN, "isTrue")]
    public void TheUserCountryIsLookedForInTheText(VorlinAppCountryCode country, string heard)
    {
        // An empty store country stands for an unknown one, which the action treats as UN; the
        // text for that case is therefore just UN. KZ is found in RU_UA_KZ and DE is not.
        Engine.External.DesktopSettings.Override("store.country", country == VorlinAppCountryCode.UN ? "" : country.ToString());
        var text = country == VorlinAppCountryCode.UN ? "UN" : "RU_UA_KZ";

        var fsm = Run("", $"- {{ type: QG_StringContainUserCountry, countries: {text}, isTrue: isTrue, isFalse: isFalse }}\n", "{}", "isTrue", "isFalse");

        Assert.Equal(heard, fsm.ActiveStateName);
    }

    /// <summary>
    /// The spelling Aple is the action's own slot name and has to match. The std store has no slot,
    /// so no event is sent and the machine goes on to Done.
    /// </summary>
    [Theory]
    [InlineData(VorlinAppStore.google, "Google")]
    [InlineData(VorlinAppStore.apple, "Aple")]
    [InlineData(VorlinAppStore.amazon, "Amazon")]
    [InlineData(VorlinAppStore.std, "Done")]
    public void TheBuildsStoreChoosesTheEvent(VorlinAppStore store, string state)
    {
        var project = SettingsAsset.CreateInstance<PrjSettings>();
        project.ActivePlatformSettings = new PrjPlatformSettings { AppStore = store };
        // The settings are swapped in through the static instance before the machine runs, since
        // the action reads the store when its state is entered.
        PrjSettings.instance = project;

        var fsm = Run("", "- { type: Total_GetCurrentPlatform, Google: Google, Aple: Aple, Amazon: Amazon }\n", "{}", "Google", "Aple", "Amazon");

        Assert.Equal(state, fsm.ActiveStateName);
    }
}
