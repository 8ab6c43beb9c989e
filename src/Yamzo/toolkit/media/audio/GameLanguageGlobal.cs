// The state machines name language clips by the global "Roror/GameLang" ("ru" + "/3" is the Russian
// three), so it holds the current interface language's name from the start of the sound bundle on
// and follows every change of the language. The language screen may write a button's name after
// the change; the next change writes the language again.
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.State;

namespace Zoriri.SoundLoader;

public static class GameLanguageGlobal
{
    public const string Name = "Roror/GameLang";

    private static readonly LanguageChangedEventHandler languageChanged = static args => Write(args.CurrentLanguage.ToString());
    private static AppState? followed;

    static GameLanguageGlobal() => EngineLoop.AddResetAction(static () => followed = null);

    /// <summary>Writes the state's current language now and on each of its changes (once per state, however often called).</summary>
    public static void Follow(AppState state)
    {
        Write(state.currentLangStr);
        if (ReferenceEquals(followed, state)) return;
        if (followed is not null) followed.AppLanguageChanged -= languageChanged;
        followed = state;
        state.AppLanguageChanged += languageChanged;
    }

    private static void Write(string language) => FsmVariables.Global.GetOrAdd<FsmString>(Name).Value = language;
}
