// The first shell's after-game banner chooser: one global instance, made when it is first asked
// for and kept across scene loads. Each finished game is counted for the cross-promotion banner,
// whose form starts the count again when it shows the gallery.
using Tiko.ToolKit.Singletons;

namespace Tiko.CrossPromotion
{
    public sealed class PostGameBannerController : GlobalSingletonBehaviour<PostGameBannerController>
    {
        /// <summary>A game has been left: counted for the post-game banner.</summary>
        public void UpdateInfo() => BannerIAPAndCrossController.CountGame();
    }
}
