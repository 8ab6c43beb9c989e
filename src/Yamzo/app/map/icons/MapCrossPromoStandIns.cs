// Stand-ins for what the map asks of the cross-promotion service until that subsystem is
// built: a manager that holds no promotion icons (so every promotion place stays empty), the
// promotion touch widget with its shared touch lock, the promotion animation player, the icon
// copy, and the helper that spreads promotion icons over the categories.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;

namespace Tiko.CrossPromotion
{
    public sealed class CrossManagerMapStandIn
    {
        private static readonly ILog Log = LogFactory.CreateFor<CrossManagerMapStandIn>();
        private readonly Dictionary<VorlinAppUILang, int> promoCounts = new();

        static CrossManagerMapStandIn() => EngineLoop.AddResetAction(static () => Shared = new CrossManagerMapStandIn());

        /// <summary>The one manager of the process (the container's single instance once the service exists).</summary>
        public static CrossManagerMapStandIn Shared { get; private set; } = new();

        /// <summary>Raised when the copies of the current language are handed out.</summary>
        public event Action<IReadOnlyList<PromoIconCopyStandIn>>? IconsReturned;

        public IReadOnlyDictionary<VorlinAppUILang, int> PromoCounts => promoCounts;

        public int LoadRequests { get; private set; }

        public void SetNumberOfPromosForLanguage(VorlinAppUILang language, int count) => promoCounts[language] = count;

        public void LoadPromoForCurrentLanguage()
        {
            LoadRequests++;
            Log.Debug("Cross-promotion is not part of this build: no promotion icons load.");
        }

        public IReadOnlyList<PromoIconCopyStandIn> GetIconCopiesForCurrentLanguage()
        {
            var copies = Array.Empty<PromoIconCopyStandIn>();
            IconsReturned?.Invoke(copies);
            return copies;
        }

        /// <summary>A copy of the promotion icon at that index; none, as no icon is loaded.</summary>
        public PromoIconCopyStandIn? GetIconCopyByIndex(int index) => null;
    }

    /// <summary>A placed promotion icon: where it sits for analytics, and how it is put on a place and sized.</summary>
    public sealed class PromoIconCopyStandIn : Behaviour
    {
        public int PositionForAnalytics;
        public string categoryForAnalytics = "";

        public void SetParent(Transform parent, Vector3 localPosition, Vector3 localScale)
        {
            Transform.SetParent(parent, false);
            Transform.LocalPosition = localPosition;
            Transform.LocalScale = localScale;
        }

        public void SetSize(Vector3 size) => Transform.LocalScale = size;
    }

    /// <summary>The promotion icon's touch widget: a release over it is a tap unless promotion touches are locked.</summary>
    public sealed class OpenUIViewPromoStandIn : Behaviour
    {
        /// <summary>While true no promotion icon takes a release as a tap (the map is being dragged).</summary>
        public static bool lockPromoTouches;

        static OpenUIViewPromoStandIn() => EngineLoop.AddResetAction(static () => lockPromoTouches = false);

        public event Action? Clicked;

        public int Taps { get; private set; }

        private void OnMouseUpAsButtonMT() => Tap();

        public void Tap()
        {
            if (lockPromoTouches) return;
            Taps++;
            Clicked?.Invoke();
        }
    }

    /// <summary>The promotion icon's animation player: an idle frame and a background clip that plays for its length.</summary>
    public sealed class PromoAnimationBehaviourStandIn : Behaviour
    {
        public float backgroundLength = 1f;
        private float playingUntil = -1f;

        public int Plays { get; private set; }

        public bool IsPlaying => Time.Now < playingUntil;

        public void ResetToIdleAsync(Action? completed = null)
        {
            playingUntil = -1f;
            completed?.Invoke();
        }

        public void PlayBackgroundClipAsync(Action? completed = null)
        {
            Plays++;
            playingUntil = Time.Now + backgroundLength;
            completed?.Invoke();
        }
    }
}
