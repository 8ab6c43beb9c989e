// The application state the sound loader reads: the one the injection container made, looked up
// again when the cached one is gone.
using Tiko.ToolKit;
using Engine;
using Tiko.ToolKit.State;

namespace Zoriri.SoundLoader;

internal static class SoundLoaderState
{
    private static AppState? appState;

    public static AppState AppState
    {
        get
        {
            if (!appState.IsAlive()) appState = AppState.Instance!;
            return appState!;
        }
    }

    public static VorlinAppUILang CurrentLang => AppState.currentLang;

    public static string CurrentLangStr => AppState.currentLangStr;
}
