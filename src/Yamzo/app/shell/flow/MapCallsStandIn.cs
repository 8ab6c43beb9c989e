// Stand-ins for the map calls of the debriefing until the map is part of this build. The icon
// factory copies the map's own icon of the game (the map scene stays loaded under a game) and
// lifts it above the game scene's pictures; without a map icon it makes a plain tile that
// names the game's index. The category scroller only remembers the category it was asked for.
using System;
using Engine;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Infrastructure.MiniGameLaucnh;
using Zoriri.Modules.GamesHelper;

namespace Zoriri.Map.StandIns
{
    public enum IconSize
    {
        S = 0,
        L = 1,
        H = 2,
    }

    /// <summary>Makes the game icons the map and its overlays show.</summary>
    public interface IIconsFactory
    {
        SceneObject CreateIcon(string sceneName, IconSize size);
    }

    public sealed class IconsFactoryStandIn : IIconsFactory
    {
        /// <summary>Sorting orders added to a copied icon's pictures so they draw over the game scene.</summary>
        public const int OverlaySortingOffset = 60;
        public const string FrontName = "Front";
        /// <summary>The side of an icon's touch area in a game scene's units.</summary>
        public const float IconSide = 3.2f;

        private static readonly ILog Log = LogFactory.CreateFor<IconsFactoryStandIn>();

        public SceneObject CreateIcon(string sceneName, IconSize size)
        {
            ArgumentNullException.ThrowIfNull(sceneName);
            int index = Resources.Load<GamesOrder>(GamesOrder.ResourcePath) is { } order && order.IsAlive() ? order.IndexOf(sceneName) : -1;
            SceneObject icon;
            var source = FindMapIcon(index);
            if (source is not null)
            {
                icon = EngineObject.Instantiate(source);
                icon.SetActive(true);
                // The map lays out in its own units (a tile spans hundreds): the copy is brought to the tile size
                // the game scenes' overlays are made for.
                // The overlay sets the copy's own scale, so the parts and the touch area are scaled instead.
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
            }
            else
            {
                Log.Info("No map icon of {0}: a plain icon stands in.", sceneName);
                icon = new SceneObject(sceneName + "Icon");
                icon.AddComponent<GameIconButton>();
                icon.AddComponent<BoxCollider2D>().Size = new System.Numerics.Vector2(IconSide, IconSide);
                var holder = new SceneObject("Icon");
                holder.Transform.SetParent(icon.Transform, false);
                new SceneObject(index + size.ToString()).Transform.SetParent(holder.Transform, false);
            }
            icon.Name = sceneName + "_" + size;
            // The map's icons end with their front layer, which overlays push forward in depth; the stand-in's copy
            // draws everything in its picture child, so its front is an empty marker.
            new SceneObject(FrontName).Transform.SetParent(icon.Transform, false);
            foreach (var renderer in icon.GetComponentsInChildren<Renderer>(includeInactive: true))
                renderer.SortingOrder += OverlaySortingOffset;
            if (icon.GetComponent<Total_MaskSettingsTool>() is null) icon.AddComponent<Total_MaskSettingsTool>();
            return icon;
        }

        private static SceneObject? FindMapIcon(int index)
        {
            if (index < 0) return null;
            foreach (var button in EngineObject.FindObjectsOfType<GameIconButton>(includeInactive: true))
                if (button.IsAlive() && GameIconButton.IndexOf(button.SceneObject) == index && button.SceneObject.Scene?.Name == "ICONS")
                    return button.SceneObject;
            return null;
        }
    }

    /// <summary>The map's category scroller: notes the category it was asked to switch to.</summary>
    public sealed class ScrollMenuControllStandIn : Behaviour
    {
        public string LastCategory { get; private set; } = "";

        public bool LastForced { get; private set; }

        public void ChangeCategories(string name, bool forceChange)
        {
            LastCategory = name;
            LastForced = forceChange;
        }
    }
}

namespace Zoriri.Map.StandIns
{
    /// <summary>The map's screen blocker: a tap blocks further map touches for a few frames.</summary>
    public sealed class ScreenBlockerControllerStandIn : Behaviour
    {
        public int framesToWait = 15;
        public Collider2D? blocker;
        private bool running;

        public int Blocks { get; private set; }

        public void BlockScreen()
        {
            if (running) return;
            Blocks++;
            StartRoutine(Block());
        }

        private System.Collections.IEnumerator Block()
        {
            running = true;
            if (blocker.IsAlive()) blocker!.Enabled = true;
            for (int i = 0; i < framesToWait; i++) yield return null;
            if (blocker.IsAlive()) blocker!.Enabled = false;
            running = false;
        }
    }
}
