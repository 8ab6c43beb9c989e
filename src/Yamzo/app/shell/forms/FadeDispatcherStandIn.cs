// Stand-in for the shell's fade hub until it is part of this build: the moment the screen
// has become fully visible, which the forms queue waits for before it shows anything.
using System;
using Engine;

namespace Zoriri.FormsOrder
{
    public static class FadeDispatcherStandIn
    {
        static FadeDispatcherStandIn() => EngineLoop.AddResetAction(static () => OnUnfaded = null);

        /// <summary>Raised when the screen is fully visible again.</summary>
        public static event Action? OnUnfaded;

        public static void ReportUnfaded() => OnUnfaded?.Invoke();
    }
}
