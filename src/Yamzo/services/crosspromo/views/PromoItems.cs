// The downloaded promotion templates and what the maps place: an icon original (the bundle's
// icon, kept switched off under the item loader) hands out copies; a copy carries the touch
// widget that opens the gallery or the store page, and the animation player whose background
// clip the map's machines play. A banner original holds the gallery's large picture.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit;
using Tiko.ToolKit.StandardMenus.Widgets;
using WidgetApp = Tiko.CrossPromotion.CrossApp;

namespace Tiko.CrossPromotion
{
    public abstract class PromoTemplateOriginal : Behaviour
    {
        public string appTag = "";
        public VorlinAppUILang language;
        public int revision;

        /// <summary>The delivered template under this holder.</summary>
        public SceneObject? Content => Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;

        public bool IsUsable => SceneObject.IsAlive() && Content.IsAlive();
    }

    public sealed class PromoIconOriginal : PromoTemplateOriginal
    {
        private readonly List<PromoIconCopy> copies = new();

        static PromoIconOriginal() => EngineLoop.AddResetAction(static () => EnableMultipleCopies = false);

        /// <summary>Whether one icon may have several live copies; off, a second request gets the live copy back.</summary>
        public static bool EnableMultipleCopies { get; set; }

        public bool MarkedUnused { get; private set; }

        public IReadOnlyList<PromoIconCopy> LiveCopies
        {
            get
            {
                copies.RemoveAll(static c => !c.IsAlive());
                return copies;
            }
        }

        public void MarkAsUnused() => MarkedUnused = true;

        public void UnmarkAsUnused() => MarkedUnused = false;

        /// <summary>A new placed copy of the icon; null when the template is gone.</summary>
        public PromoIconCopy? GetCopy()
        {
            if (!IsUsable) return null;
            if (!EnableMultipleCopies && LiveCopies.Count > 0) return copies[0];
            var copy = EngineObject.Instantiate(Content!);
            copy.Name = SceneObject.Name + "(Copy)";
            copy.SetActive(true);
            var icon = copy.AddComponent<PromoIconCopy>();
            icon.appTag = appTag;
            icon.original = this;
            var touch = copy.FindChild(CrossConstants.IcoTouchCtrlObjName) ?? copy;
            var widget = touch.GetComponent<OpenUIViewPromo>() ?? touch.AddComponent<OpenUIViewPromo>();
            widget.copy = icon;
            if (copy.GetComponent<PromoAnimationBehaviour>() is { } animation)
            {
                animation.RefreshSettings();
                animation.PlayAnimationSequence();
            }
            copies.Add(icon);
            return icon;
        }

        public void Unload()
        {
            foreach (var c in LiveCopies) EngineObject.Destroy(c.SceneObject);
            copies.Clear();
            EngineObject.Destroy(SceneObject);
        }
    }

    public sealed class PromoBannerOriginal : PromoTemplateOriginal
    {
        /// <summary>A switched-on copy of the banner for the gallery.</summary>
        public SceneObject? GetCopy(Transform parent)
        {
            if (!IsUsable) return null;
            var copy = EngineObject.Instantiate(Content!, parent);
            copy.Name = SceneObject.Name + "(Copy)";
            copy.SetActive(true);
            if (copy.GetComponent<PromoAnimationBehaviour>() is { } animation)
            {
                animation.RefreshSettings();
                animation.PlayAnimationSequence();
            }
            return copy;
        }
    }

    /// <summary>An icon placed on a map; where it sits is reported with its touches.</summary>
    public sealed class PromoIconCopy : Behaviour
    {
        private static readonly Tiko.ToolKit.Logging.Core.ILog Log = Tiko.ToolKit.Logging.Core.LogFactory.CreateFor<PromoIconCopy>();
        private int positionForAnalytics;
        public string appTag = "";
        public string categoryForAnalytics = "";

        /// <summary>The icon's 1-based place, reported with its analytics.</summary>
        public int PositionForAnalytics
        {
            get
            {
                if (positionForAnalytics < 1) Log.Error("PositionForAnalytics must be > 0. Please, set a correct position.");
                return positionForAnalytics;
            }
            set
            {
                if (value < 1) Log.Error("PositionForAnalytics must be > 0. Please, set a correct position.");
                positionForAnalytics = value;
            }
        }

        /// <summary>Reports an action of this icon with its tag, place and category.</summary>
        public void SendAnalytics(string action) => CPAnalytics.SendEvent(CPAnalytics.IconEvent, new Dictionary<string, object?>
        {
            ["action"] = action,
            ["tag"] = original.IsAlive() ? original!.appTag : appTag,
            ["position"] = PositionForAnalytics,
            ["category"] = categoryForAnalytics,
        });
        public PromoIconOriginal? original;

        public OpenUIViewPromo? Widget => SceneObject.GetComponentInChildren<OpenUIViewPromo>();

        public void SetParent(Transform parent, Vector3 localPosition, Vector3 localScale)
        {
            Transform.SetParent(parent, false);
            Transform.LocalPosition = localPosition;
            Transform.LocalScale = localScale;
            Transform.LocalRotation = Quaternion.Identity;
        }

        /// <summary>Fits the icon's base size into <paramref name="size"/>, keeping it square.</summary>
        public void SetSize(Vector3 size)
        {
            var b = CrossConstants.IcoBaseSize;
            float s = MathF.Min(size.X / b.X, size.Y / b.Y);
            Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    /// <summary>The promotion icon's touch: the gallery when it is enabled, else the store proxy (behind the gate).</summary>
    public sealed class OpenUIViewPromo : ButtonWidget
    {
        /// <summary>While true no promotion icon takes a tap (the map is being dragged).</summary>
        public static bool lockPromoTouches;

        static OpenUIViewPromo() => EngineLoop.AddResetAction(static () => lockPromoTouches = false);

        /// <summary>How far the icon may move between press and release (the map being dragged) for a tap.</summary>
        public float MaxDelta = 5f;
        public PromoIconCopy? copy;
        private Vector3 pressedAt;

        public event Action<OpenUIViewPromo>? Clicked;
        public event Action<OpenUIViewPromo>? Destroyed;

        public string AppTag => copy.IsAlive() ? copy!.appTag : "";

        public int Taps { get; private set; }

        public bool Locked => !copy.IsAlive() || lockPromoTouches || (WidgetApp.State is { } app && (app.isShowUIView || app.lockWidgets));

        protected override bool DoBreakTouch()
        {
            if (Locked || base.DoBreakTouch()) return true;
            Clicked?.Invoke(this);
            return false;
        }

        protected override void DoStartTouch() => pressedAt = Transform.Position;

        protected override void DoTouch()
        {
            if (Locked || Vector3.Distance(Transform.Position, pressedAt) >= MaxDelta) return;
            Taps++;
            copy!.SendAnalytics("touch");
            CrossManager.Instance?.OnIconTapped(this);
            base.DoTouch();
        }

        /// <summary>A tap as the pointer would make it (the touch animation and sound left out).</summary>
        public void Tap()
        {
            if (DoBreakTouch()) return;
            pressedAt = Transform.Position;
            DoTouch();
        }

        protected override void DoDestroy() => Destroyed?.Invoke(this);
    }
}
