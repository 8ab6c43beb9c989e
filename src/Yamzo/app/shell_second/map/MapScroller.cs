// The second edition's map is a horizontal scroll: the track is sized to the placed icons, a
// finger drags it between its ends, the icons follow it, the background layers move at their
// own rates, and the scroll position and layer offsets survive a trip into a game (the back
// button on the map resets them). Touch input stops while the navigation buttons are hidden.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Common.Scripts.Modules.KidsAssistanceRemoteSettings.Code;
using LegacyScripts.UI.NavigationButtons;

namespace LegacyScripts.Map.Services
{
    /// <summary>Sizes the track to the placed icons; the cross-promotion places read the width.</summary>
    public sealed class TrackAdaptation : Behaviour
    {
        public const float Height = 1364f;

        public float ScrollSizeX;
        public SceneObject? iconsRoot;

        private AssistanceRemote? assistance;

        /// <summary>The rightmost icon's x in the icons object, as last sized.</summary>
        public float LastIconX { get; private set; }

        public bool AssistantEnabled => assistance?.MapData.EnableAssistant ?? false;

        [Inject]
        public void Construct(AssistanceRemote assistance) => this.assistance = assistance;

        public static float AssistanceMostLeftOffset(float aspect) => aspect <= 1.4f ? 200f : 1000f;
        public static float AssistanceMostRightOffset(float aspect) => aspect <= 1.4f ? 450f : 1650f;

        /// <summary>The room the track leaves around its icons, shared between its two ends.</summary>
        public static float Margin(float aspect) => aspect <= 1.8f ? 620f : 820f;

        /// <summary>The track's width for icons from <paramref name="minX"/> to <paramref name="maxX"/>.</summary>
        public static float Width(float minX, float maxX, float aspect, bool assistant)
        {
            if (assistant)
            {
                minX += AssistanceMostLeftOffset(aspect);
                maxX += AssistanceMostRightOffset(aspect);
            }
            return maxX - minX + Margin(aspect);
        }

        public void AdaptateSize()
        {
            if (!iconsRoot.IsAlive()) return;
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < iconsRoot!.Transform.ChildCount; i++)
            {
                // The stones' parent sits among the icons and is no icon.
                var child = iconsRoot.Transform.GetChild(i);
                if (child.SceneObject.GetComponent<IconContainer>() is null) continue;
                float x = child.Position.X;
                if (x < min) min = x;
                if (x > max) max = x;
            }
            if (min > max) return;
            var camera = Camera.Main;
            ScrollSizeX = Width(min, max, camera.IsAlive() ? camera!.Aspect : 16f / 9f, AssistantEnabled);
            LastIconX = max - iconsRoot.Transform.Position.X;
        }
    }

    /// <summary>
    /// The scroll view: a drag moves the track between its ends, where the scene put it and where the last icon,
    /// with half the track's margin after it, meets the screen's right edge; the icons object follows the track
    /// every frame, shifted right to leave the assistant its room when it is on.
    /// </summary>
    public sealed class ScrollerManager : Behaviour
    {
        public SceneObject? track;
        public SceneObject? icons;

        public event Action? Scrolled;

        private static Vector3? lastScrollerPosition, lastIconsPosition, startIconsPosition, startScrollerPosition;

        private bool initialized;
        private bool inputOn = true;
        private bool dragging;
        private float lastPointerX;
        private INavigationButtonsService? buttons;
        private AssistanceRemote? assistance;
        private Action? onBack, onShown, onHidden;

        static ScrollerManager() => EngineLoop.AddResetAction(static () => lastScrollerPosition = lastIconsPosition = startIconsPosition = startScrollerPosition = null);

        public bool Initialized => initialized;
        public static Vector3? StartScrollerPosition => startScrollerPosition;

        [Inject]
        public void Construct(INavigationButtonsService buttons, AssistanceRemote assistance)
        {
            this.buttons = buttons;
            this.assistance = assistance;
        }

        public bool AssistantEnabled => assistance?.MapData.EnableAssistant ?? false;


        protected override void OnEnable()
        {
            if (buttons is null) return;
            onBack ??= OnBackButton;
            onShown ??= () => inputOn = true;
            onHidden ??= () => { inputOn = false; dragging = false; };
            buttons.BackButtonPressed += onBack;
            buttons.ButtonsShown += onShown;
            buttons.ButtonsHidden += onHidden;
        }

        protected override void OnDisable()
        {
            if (buttons is null) return;
            buttons.BackButtonPressed -= onBack;
            buttons.ButtonsShown -= onShown;
            buttons.ButtonsHidden -= onHidden;
        }

        public static void ResetPositions()
        {
            lastScrollerPosition = startScrollerPosition;
            lastIconsPosition = startIconsPosition;
        }

        public void Initialize()
        {
            if (lastScrollerPosition is { } t && track.IsAlive()) track!.Transform.Position = t;
            if (lastIconsPosition is { } i && icons.IsAlive()) icons!.Transform.Position = i;
            if (icons.IsAlive()) startIconsPosition ??= icons!.Transform.Position;
            if (track.IsAlive()) startScrollerPosition ??= track!.Transform.Position;
            initialized = true;
        }

        /// <summary>Moves the track by a world distance, within its ends; true when it moved.</summary>
        public bool ScrollBy(float dx)
        {
            if (!track.IsAlive() || startScrollerPosition is not { } start) return false;
            var p = track!.Transform.Position;
            float x = Math.Clamp(p.X + dx, start.X - TravelOf(track), start.X);
            if (x == p.X) return false;
            track.Transform.Position = p with { X = x };
            Scrolled?.Invoke();
            return true;
        }

        /// <summary>How far right of the track the icons object stands: the assistant's room, when it is on.</summary>
        public static float IconsOffset(float aspect, bool assistant) => assistant ? (aspect > 1.4f ? 700f : 200f) : 0f;

        /// <summary>
        /// How far the track moves left from its start: until the last icon, <paramref name="lastIconX"/> in the
        /// icons object, stands half the track's margin inside the screen's right edge. It follows the icons, not the
        /// track's width: that width counts from the first icon, which stands well inside the screen's left edge, so the
        /// width beyond one screen falls short of the last icons.
        /// </summary>
        public static float Travel(float lastIconX, float aspect, float screenRightX, bool assistant) =>
            Math.Max(0f, lastIconX + IconsOffset(aspect, assistant) + TrackAdaptation.Margin(aspect) / 2f - screenRightX);

        private float TravelOf(SceneObject track)
        {
            var size = track.GetComponent<TrackAdaptation>();
            var camera = Camera.Main;
            if (size is null || !camera.IsAlive()) return 0f;
            float right = camera!.Transform.Position.X + camera.OrthographicSize * camera.Aspect;
            return Travel(size.LastIconX, camera.Aspect, right, AssistantEnabled);
        }

        protected override void Update()
        {
            if (!initialized) return;
            Drag();
            Follow(Camera.Main is { } c && c.IsAlive() ? c.Aspect : 16f / 9f);
        }

        /// <summary>The icons object's x from the track's, and the remembered positions.</summary>
        public void Follow(float aspect)
        {
            if (!track.IsAlive() || !icons.IsAlive() || startScrollerPosition is not { } start) return;
            var ip = icons!.Transform.Position;
            float x = track!.Transform.Position.X - start.X + IconsOffset(aspect, AssistantEnabled);
            if (ip.X != x) icons.Transform.Position = ip with { X = x };
            lastIconsPosition = icons.Transform.Position;
            lastScrollerPosition = track.Transform.Position;
        }

        private void Drag()
        {
            var camera = Camera.Main;
            if (!camera.IsAlive()) return;
            if (!inputOn)
            {
                dragging = false;
                return;
            }
            float worldX = camera!.ScreenToWorldPoint(Input.MousePosition).X;
            if (Input.GetMouseButtonDown(0))
            {
                dragging = true;
                lastPointerX = worldX;
            }
            else if (dragging && Input.GetMouseButton(0))
            {
                ScrollBy(worldX - lastPointerX);
                lastPointerX = worldX;
            }
            else dragging = false;
        }

        private void OnBackButton()
        {
            ResetPositions();
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The map's layout with promotions or without: of its two screen-shape layouts, the one for the answer of
    /// creating the promotion icons is switched on and the other off.
    /// </summary>
    public sealed class DefaultMapAdaptateCrossPromo : Behaviour
    {
        public Zoriri.Runtime.AspectAdaptation? loaded;
        public Zoriri.Runtime.AspectAdaptation? notLoaded;

        public void WaitLoadedOrNot(bool crossPromoLoaded)
        {
            if (loaded.IsAlive()) loaded!.Enabled = crossPromoLoaded;
            if (notLoaded.IsAlive()) notLoaded!.Enabled = !crossPromoLoaded;
        }
    }

    /// <summary>One background layer and the share of the scroll it follows.</summary>
    [Serializable]
    public sealed class ParallaxLayer
    {
        public SceneObject? Layer;
        public float ParallaxCoefficient;
    }

    /// <summary>Background layers at their own rates of the scroll, their offsets kept across visits until the back button.</summary>
    public sealed class ParallaxBackground : Behaviour
    {
        public SceneObject? scrollerContainer;
        public List<ParallaxLayer> layers = new();

        private static readonly Dictionary<string, float> shiftValue = new();
        private static bool pressedBackButton = true;
        private INavigationButtonsService? buttons;
        private readonly Action onBack = static () => pressedBackButton = true;

        static ParallaxBackground() => EngineLoop.AddResetAction(static () =>
        {
            shiftValue.Clear();
            pressedBackButton = true;
        });

        [Inject]
        public void Construct(INavigationButtonsService buttons) => this.buttons = buttons;

        protected override void OnEnable()
        {
            if (buttons is not null) buttons.BackButtonPressed += onBack;
        }

        protected override void OnDisable()
        {
            if (buttons is not null) buttons.BackButtonPressed -= onBack;
        }

        protected override void Start()
        {
            if (!scrollerContainer.IsAlive()) return;
            float sx = scrollerContainer!.Transform.Position.X;
            foreach (var layer in layers)
            {
                if (!layer.Layer.IsAlive()) continue;
                string key = layer.Layer!.Name;
                if (!shiftValue.ContainsKey(key) || pressedBackButton) shiftValue[key] = sx - layer.Layer.Transform.Position.X;
            }
            pressedBackButton = false;
        }

        protected override void Update()
        {
            if (!scrollerContainer.IsAlive()) return;
            float sx = scrollerContainer!.Transform.Position.X;
            foreach (var layer in layers)
            {
                if (!layer.Layer.IsAlive() || !shiftValue.TryGetValue(layer.Layer!.Name, out var shift)) continue;
                var p = layer.Layer.Transform.Position;
                float x = sx * layer.ParallaxCoefficient - shift;
                if (p.X != x) layer.Layer.Transform.Position = p with { X = x };
            }
        }
    }
}
