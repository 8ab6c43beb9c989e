// Stand-ins for the partner-cartoon pieces the map's forms and trackers call until they are
// built: the partner pop-up's watched flag (stored under "BobunPopupWindowWatched"), and the cartoon
// controller's selected cartoon (none until one is chosen).
using Engine;

namespace Tiko.CrossPromotion
{
    public static class BobunPopupWindowStandIn
    {
        public const string WatchedKey = "BobunPopupWindowWatched";

        /// <summary>True unless the partner pop-up was watched.</summary>
        public static bool NeedToShow => PlayerPrefsStore.GetInt(WatchedKey, 0) != 1;
    }

    public sealed class CartoonStandIn
    {
        public CartoonStandIn(string cartoonId) => CartoonId = cartoonId;

        public string CartoonId { get; }
    }
}
