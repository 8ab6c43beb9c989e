// Stand-ins for the services of the map until it is built: the entry of the game last loaded
// (category number, ">" and game index, set whenever a game scene has loaded) and the name of a
// game's name clip (no renamings yet: the scene name itself).
using System;
using Engine;
using Zoriri.Modules.GamesHelper;

namespace Zoriri.Map.StandIns
{
    public static class IconsPoolStandIn
    {
        public const string CurrentCategoryKey = "Roror/curCategory";

        static IconsPoolStandIn() => EngineLoop.AddResetAction(static () => CurrentGame = "");

        public static string CurrentGame { get; set; } = "";

        [OnApplicationLoad]
        internal static void Hook()
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            SceneManager.SceneLoaded += OnSceneLoaded;
        }

        private static void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            // A build without a catalogue has no games to note.
            var order = Resources.Load<GamesOrder>(GamesOrder.ResourcePath);
            if (!order.IsAlive()) return;
            int game = order!.vs.IndexOf(scene.Name);
            if (game < 0) return;
            int category = order.category.IndexOf(Zoriri.PlayerPrefs.GetString(CurrentCategoryKey)) + 1;
            CurrentGame = category + ">" + game;
        }
    }

    public static class GameNameConverterStandIn
    {
        public static string ConvertName(string sceneName) => sceneName ?? throw new ArgumentNullException(nameof(sceneName));
    }
}

namespace Zoriri.Map.StandIns
{
    /// <summary>The one category page of the map stand-in: whenever the map is shown it stores its category as the
    /// current one with its icons' order (the next-game choice reads both) and frees the map's touch cover
    /// ("SCREEN_FADE") that a launch left on.</summary>
    public sealed class MapCategoryStandIn : Behaviour
    {
        public string categoryName = "";
        public string iconEntries = "";
        public Collider2D? screenFade;

        protected override void OnEnable()
        {
            Zoriri.PlayerPrefs.SetString(IconsPoolStandIn.CurrentCategoryKey, categoryName);
            Zoriri.PlayerPrefs.SetString(Zoriri.Infrastructure.MiniGameLaucnh.NextGameService.CategoryOrderPrefix
                + Zoriri.Infrastructure.MiniGameLaucnh.NextGameService.CategoryKey(categoryName), iconEntries);
            if (screenFade.IsAlive()) screenFade!.Enabled = false;
        }
    }
}
