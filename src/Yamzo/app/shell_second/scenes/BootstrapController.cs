// A small start-up scene's loader: start-up jobs announce themselves and report when done; the
// map "ICONS" is loaded at the end of the first frame with no job pending, or 2 s after the start
// at the latest, and never twice. This path loads the scene directly, outside the shell's states.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Zoriri
{
    public interface IFinisher
    {
        event Action? Finished;
    }

    public sealed class BootstrapController : Tiko.ToolKit.Singletons.SceneSingleton<BootstrapController>
    {
        public const string MapScene = "ICONS";
        public const float TimeLimitSeconds = 2f;

        private static readonly List<IFinisher> pending = new();
        private static bool loaded;

        static BootstrapController() => EngineLoop.AddResetAction(static () =>
        {
            pending.Clear();
            loaded = false;
        });

        public static int Pending => pending.Count;

        public static bool Loaded => loaded;

        public void RegisterFinisher(IFinisher finisher)
        {
            pending.Add(finisher);
            void Done()
            {
                finisher.Finished -= Done;
                pending.Remove(finisher);
                if (this.IsAlive()) StartRoutine(Check());
            }
            finisher.Finished += Done;
        }

        protected override void Start()
        {
            loaded = false;
            StartRoutine(Check());
            StartRoutine(TimeLimit());
        }

        private IEnumerator Check()
        {
            yield return new WaitForEndOfFrame();
            if (pending.Count == 0) LoadMap();
        }

        private IEnumerator TimeLimit()
        {
            yield return new WaitForSeconds(TimeLimitSeconds);
            LoadMap();
        }

        private static void LoadMap()
        {
            if (loaded) return;
            loaded = true;
            SceneManager.LoadScene(MapScene);
        }
    }
}

namespace Extensions
{
    public static class StringExtensions
    {
        public static string FirstCharToLower(this string input)
        {
            ArgumentNullException.ThrowIfNull(input);
            if (input.Length == 0) throw new ArgumentException("input cannot be empty", nameof(input));
            return char.ToLower(input[0], CultureInfo.CurrentCulture) + input[1..];
        }
    }
}
