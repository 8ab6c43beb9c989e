// Whether the map shows the cartoons category: the remote category order names it ("13") and the
// partner cartoons have files. Until the cartoon service exists its stand-in answers; with no
// project container there is no cartoon either.
using System;
using Common.Scripts.Independent.Helpers;
using Engine.Injection;
using Tiko.CrossPromotion;

namespace Zoriri
{
    public static class CartoonCategory
    {
        public const string CartoonsNumber = "13";

        public static bool Enabled
        {
            get
            {
                if (Array.IndexOf(GamesHelper.GetCategoriesOrder(), CartoonsNumber) < 0) return false;
                // The map's pool hands over the first edition's entries; before it wakes they are asked of the project
                // container, and without one (a pagination built on its own) there are no cartoons.
                var cartoons = IconsPool.Cartoons;
                if (cartoons is null && ProjectContext.HasInstance
                    && ProjectContext.Instance.Container.TryResolve<CartoonMapEntries>(out var bound)) cartoons = bound;
                return cartoons is not null && cartoons.Ids.Count > 0;
            }
        }
    }
}
