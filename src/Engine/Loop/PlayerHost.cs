// The calls a program that hosts the engine makes on the application's life: playing begins,
// the window's focus changes, playing ends. Kept apart so that hosts never reach engine internals.
namespace Engine;

public static class PlayerHost
{
    /// <summary>The host starts playing: the application reports IsPlaying from here on.</summary>
    public static void BeginPlaying() => Application.IsPlaying = true;

    /// <summary>The host's window gained or lost focus; focus messages go out only on a change.</summary>
    public static void ReportFocus(bool focused) => Application.SetFocus(focused);

    /// <summary>The host stops: application-quit messages, then the quitting event.</summary>
    public static void EndPlaying() => Application.RunQuitCallbacks();
}
