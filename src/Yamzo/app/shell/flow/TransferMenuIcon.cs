// The map's icons are made for the map, which lays out in its own units (a tile spans hundreds)
// and draws its pictures at low sorting orders. Over a finished game an icon copy must fit a game
// scene's slot and draw above the menu's plates; and the menu pushes an icon's last child (the
// map's front layer) far forward in depth, which our icons, drawn whole in their picture child,
// must not have pushed out of the camera's view.
using System;
using System.Numerics;
using Engine;

namespace Zoriri.Infrastructure.Debriefing
{
    public static class TransferMenuIcon
    {
        /// <summary>The side of an icon's touch area in a game scene's units.</summary>
        public const float IconSide = 3.2f;
        /// <summary>Sorting orders added to the icon's pictures so they draw over the menu and the game.</summary>
        public const int OverlaySortingOffset = 60;
        public const string FrontName = "Front";

        /// <summary>Brings a map icon to the slot of a game scene's overlay; the icon's own transform is left to the menu.</summary>
        public static SceneObject ForGameScene(SceneObject icon)
        {
            ArgumentNullException.ThrowIfNull(icon);
            // The menu sets the icon's own scale, so the parts and the touch area are scaled instead.
            if (icon.GetComponent<BoxCollider2D>() is { } box && box.Size.X > 0f && MathF.Abs(box.Size.X - IconSide) > 0.01f)
            {
                float k = IconSide / box.Size.X;
                box.Size *= k;
                box.Offset *= k;
                foreach (var part in icon.Transform.Children)
                {
                    part.LocalScale *= k;
                    part.LocalPosition *= k;
                }
            }
            foreach (var renderer in icon.GetComponentsInChildren<Renderer>(includeInactive: true))
                renderer.SortingOrder += OverlaySortingOffset;
            new SceneObject(FrontName).Transform.SetParent(icon.Transform, false);
            if (icon.GetComponent<Total_MaskSettingsTool>() is null) icon.AddComponent<Total_MaskSettingsTool>();
            return icon;
        }
    }
}
