// The catalogue of the first shell: every mini-game's scene name in a fixed order (its position
// is the game index that every order string, favourite and analytics event uses), the games'
// music, and the map's categories with their colours and icon places. Read-only at run time.
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Zoriri.Modules.GamesHelper
{
    public sealed class GamesOrder : SettingsAsset
    {
        public const string ResourcePath = "GamesOrder";

        public List<string> vs = new();
        public List<AudioClip?> audioClips = new();
        public AudioClip? menu;
        public List<string> category = new();
        public List<string> categoryMenu = new();
        public List<Color> categoryColor = new();
        public List<Vector2> colorsInHSV = new();
        public List<Vector2> iconPos = new();

        /// <summary>The game index of a scene name (its first place in the list), -1 when it is not listed.</summary>
        public int IndexOf(string? sceneName) => sceneName is null ? -1 : vs.IndexOf(sceneName);

        /// <summary>The scene name at a game index, null outside the list.</summary>
        public string? NameAt(int index) => index >= 0 && index < vs.Count ? vs[index] : null;

        /// <summary>The asset from the built-in resources; a missing catalogue is an error of the build.</summary>
        internal static GamesOrder Require(GamesOrder? loaded) =>
            loaded.IsAlive() ? loaded! : throw new System.InvalidOperationException($"Settings asset \"{ResourcePath}\" not found among the built-in resources.");
    }
}
