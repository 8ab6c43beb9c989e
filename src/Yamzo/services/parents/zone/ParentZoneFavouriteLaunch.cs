// The zone's favourite games launch straight from the zone: one slot per favourite, holding the
// game's map icon and its name. A tap (not the one that ends a scroll, and one for all slots at a
// time) fades the screen, turns the map to the game's category, and loads the game; a game whose
// content is not here yet gets the wait-for-download pop-up instead. The launch runs on the shared
// routine runner: it goes on once the zone's objects are gone behind the fade.
using System;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Injection;
using Common.Scripts.Independent.Helpers;
using Tiko.CrossPromotion;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Multithreading;
using Tiko.ToolKit.StandardMenus.Widgets;
using Zoriri.Infrastructure;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Map;

namespace Common.Scripts.Modules.ParentZone
{
    /// <summary>What a favourite slot's icon looks like at each place: its scale and its mask's size.</summary>
    public static class FavouritePlaces
    {
        public static readonly float[] Scales = { 1.7f, 1.45f, 1.2f };

        /// <summary>The slots' local positions for <paramref name="count"/> favourites, from the three authored ones; hidden slots keep theirs.</summary>
        public static Vector3[] Positions(Vector3[] authored, int count)
        {
            var p = (Vector3[])authored.Clone();
            if (count == 1) p[0] = new Vector3(0f, p[0].Y, p[0].Z);
            else if (count == 2)
            {
                var last = authored[2];
                p[0] = new Vector3(-0.5f * last.X, last.Y, last.Z);
                p[1] = new Vector3(0.5f * last.X, last.Y, last.Z);
            }
            return p;
        }

        /// <summary>The game index an icon's name starts with ("12S(Clone)" is 12); -1 without one.</summary>
        public static int IndexOfIcon(string name)
        {
            int cut = name.LastIndexOf('(');
            if (cut >= 0) name = name[..cut];
            name = name.TrimEnd(GameIconHelper.IconTypeChars);
            int digits = 0;
            while (digits < name.Length && char.IsAsciiDigit(name[digits])) digits++;
            return digits > 0 && int.TryParse(name.AsSpan(0, digits), NumberStyles.None, CultureInfo.InvariantCulture, out var i) ? i : -1;
        }
    }

    /// <summary>One favourite slot: launches the game of the icon it holds.</summary>
    public sealed class QE_ParentZoneFavouriteGameButton : ButtonWidget
    {
        /// <summary>How long all slots ignore taps after one was taken (unscaled seconds).</summary>
        public const float TouchedSeconds = 0.3f;

        private static readonly ILog Log = LogFactory.CreateFor<QE_ParentZoneFavouriteGameButton>();
        private static bool touched;

        /// <summary>Raised once per launch, right before the game's load begins.</summary>
        public static event Action? OnGameLaunch;

        static QE_ParentZoneFavouriteGameButton() => EngineLoop.AddResetAction(static () =>
        {
            touched = false;
            OnGameLaunch = null;
        });

        private IGameStateMachine? stateMachine;
        private IAdditionalContentDownload? additionalContentDownload;
        private WaitForDownloadPopUpFactory? waitForDownloadPopUpFactory;
        private string sceneName = "";

        public string GameCategory { get; set; } = "";

        public string SceneName => sceneName;

        public static bool TouchedRecently => touched;

        public void Construct(IGameStateMachine stateMachine, IAdditionalContentDownload additionalContentDownload, WaitForDownloadPopUpFactory waitForDownloadPopUpFactory)
        {
            this.stateMachine = stateMachine;
            this.additionalContentDownload = additionalContentDownload;
            this.waitForDownloadPopUpFactory = waitForDownloadPopUpFactory;
        }

        // The view has attached the icon before this (its Start runs first: it is the slots' parent and is built before them).
        protected override void DoStart() => ResolveGame();

        /// <summary>The game of the icon attached as the slot's last child.</summary>
        public void ResolveGame()
        {
            var t = Transform;
            if (t.ChildCount == 0) return;
            int index = FavouritePlaces.IndexOfIcon(t.GetChild(t.ChildCount - 1).SceneObject.Name);
            sceneName = GameIconHelper.GamesOrder.NameAt(index) ?? "";
        }

        protected override void DoTouch()
        {
            if (touched || !QE_ParentZoneFeatureClose.TapAllowedNow) return;
            // A slot whose game has no icon names no game: nothing to launch.
            if (sceneName.Length == 0) return;
            base.DoTouch();
            touched = true;
            RoutineHelper.StartRoutine(ClearTouched());
            if (additionalContentDownload?.IsGameReadyToLoad(sceneName) != false)
            {
                var game = sceneName;
                var category = GameCategory;
                var machine = stateMachine;
                Zoriri.FadeDispatcher.FadeAndPerformAction(() => RoutineHelper.StartRoutine(Launch(game, category, machine)));
            }
            else waitForDownloadPopUpFactory?.Create(sceneName, ContentDownloadSource.parentZone);
        }

        private static IEnumerator ClearTouched()
        {
            yield return new WaitForSecondsRealtime(TouchedSeconds);
            touched = false;
        }

        private static IEnumerator Launch(string game, string category, IGameStateMachine? machine)
        {
            Zoriri.PlayerPrefs.SetString(QE_ParentZoneCurrentCategory.CurrentCategoryKey, category);
            var scrollers = EngineObject.FindObjectsOfType<ScrollMenuControll>(includeInactive: true);
            if (scrollers.Count > 0) scrollers[0].ChangeCategories(category, true);
            yield return new WaitForSeconds(1f);
            OnGameLaunch?.Invoke();
            ParentZoneFavouriteLaunches.Raise();
            if (machine is null)
            {
                Log.Error("No state machine: the favourite \"{0}\" cannot be loaded.", game);
                yield break;
            }
            machine.Enter<SceneLoaderState, string>(game);
        }
    }
}
