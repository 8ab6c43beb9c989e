// The alias of the voice clip that speaks a game's name ("<LANG>/_GAMES/<alias>"): a few scenes
// share a clip or carry an older name; every other scene's clip is named like the scene.
using System.Collections.Generic;
using Engine;
using Engine.StateMachines;

namespace Zoriri.Map.Actions
{
    public sealed class QB_GameNameConverter : FsmStateAction
    {
        private static readonly Dictionary<string, string> aliases = new(System.StringComparer.Ordinal)
        {
            ["AMBAR_LEVELS_SC"] = "HIDE_AND_SEEK",
            ["CREATION"] = "CREATIVE",
            ["PICCA"] = "ANGLES_PARTS_AND_WHOLES",
            ["PICCA_LEVELS"] = "ANGLES_PARTS_AND_WHOLES",
            ["COUNT_TO_5"] = "COUNTING",
            ["PICKUPS"] = "SORTING_1",
            ["FORMS_COLORS"] = "SHAPES_COLORS",
            ["HELICOPTERS"] = "SIZES_2",
        };

        public FsmString? targetSceneName;
        public FsmString? gameName;

        private string sceneName = "";

        /// <summary>The clip alias of a scene name (exact match); any other name, and none, comes back unchanged.</summary>
        public static string? ConvertName(string? sceneName) =>
            sceneName is not null && aliases.TryGetValue(sceneName, out var alias) ? alias : sceneName;

        public override void OnEnter()
        {
            var target = targetSceneName?.Value ?? "";
            sceneName = target.Length > 0 ? target : SceneManager.GetActiveScene().Name;
            if (gameName is not null) gameName.Value = ConvertName(sceneName) ?? "";
            Finish();
        }
    }
}
