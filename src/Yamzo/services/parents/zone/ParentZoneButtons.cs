// The zone's buttons. The map's parents'-zone button opens the zone only behind the parental gate
// (a child who taps it meets the gate, and a refused gate opens nothing). The zone's close button.
// The privacy link: its addresses come from the stored remote "pu_privacyPolicyLink" (outside
// input), so only absolute http and https addresses are ever opened, and always behind the gate.
// The bar button's bounce: one endless loop per button however often the bar asks for a bounce.
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.Tweening;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.StandardMenus.Widgets.Standard;
using Tiko.ToolKit.StandardMenus.Widgets.UIView;
using Tiko.ToolKit.Utilities.Links;
using Zoriri.FormsOrder;
using Zoriri.Infrastructure.Analytics;
using Zoriri.Map.Bar;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class QE_ParentZoneButton : ButtonWidget
    {
        private IOrderableFormsController? forms;

        public static event Action<SceneObject>? OnRecreateParentZone;

        static QE_ParentZoneButton() => EngineLoop.AddResetAction(static () => OnRecreateParentZone = null);

        public void Construct(IOrderableFormsController orderableFormsController) => forms = orderableFormsController;

        public static void RecreateParentZone(SceneObject zone) => OnRecreateParentZone?.Invoke(zone);

        protected override void OnEnable() => OnRecreateParentZone += Recreate;

        protected override void OnDisable() => OnRecreateParentZone -= Recreate;

        // The gate is asked whatever the settings say: the zone is for grown-ups only.
        protected override void DoTouch() => WidgetGate.Ask(Open, static () => { });

        private void Open()
        {
            base.DoTouch();
            forms?.ShowForm(FormType.ParentZone, false);
            QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneOpen, QE_ParentZoneShowMedal.OpenPoolAfterMedal);
        }

        private void Recreate(SceneObject zone)
        {
            if (zone.IsAlive()) DestroyImmediate(zone);
            forms?.ShowForm(FormType.ParentZone, false);
        }
    }

    /// <summary>Closes the zone (the whole opened template) and reports the close.</summary>
    public sealed class CloseParentZone : CloseUIView
    {
        protected override void OnAction()
        {
            base.OnAction();
            QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneClose);
        }
    }

    /// <summary>Counts a tap on the status title for the zone's close event.</summary>
    public sealed class QE_ParentZoneStatusTap : Behaviour
    {
        public void OnMouseUpAsButtonMT() => QK_AnalyticsController.Instance?.Notify(Actions.ParentZoneTapStatus);
    }

    public enum ApplicationPlatform
    {
        unityeditor = 0,
        ios = 8,
        android = 11,
        wsa = 18,
        tvos = 31,
    }

    public sealed class PrivacyPolicyLink
    {
        [JsonConverter(typeof(StringEnumConverter))]
        public ApplicationPlatform Platform;
        public string Link = "";
    }

    public static class SafeLinks
    {
        /// <summary>An absolute http or https address with a host; anything else (javascript:, file:, intent:, relative) is refused.</summary>
        public static bool IsWebAddress(string? address) =>
            !string.IsNullOrWhiteSpace(address)
            && Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && !string.IsNullOrEmpty(uri.Host);
    }

    public sealed class QE_UriOpenPrivacyPolicy : BaseOpenUrlButton
    {
        public const string PrivacyPolicyLinkKey = "pu_privacyPolicyLink";

        private static readonly ILog Log = LogFactory.CreateFor<QE_UriOpenPrivacyPolicy>();

        public string defaultUri = "";
        private List<PrivacyPolicyLink> privacyPolicyLinks = new();
        private string? uri;

        /// <summary>The platform the links are matched against.</summary>
        public static Func<string> PlatformName { get; set; } = static () => EnumExtensions.Platform.ToString();

        protected override void DoTouch()
        {
            ReadLinks();
            var name = PlatformName();
            foreach (var link in privacyPolicyLinks)
                if (link.Platform.ToString() == name) uri = link.Link;
            base.DoTouch();
        }

        private void ReadLinks()
        {
            try
            {
                var text = Zoriri.PlayerPrefs.GetString(PrivacyPolicyLinkKey, "");
                if (!string.IsNullOrEmpty(text)) privacyPolicyLinks = JsonConvert.DeserializeObject<List<PrivacyPolicyLink>>(text) ?? new List<PrivacyPolicyLink>();
            }
            catch (Exception e)
            {
                Log.Error("The privacy links \"{0}\" could not be read; the previous ones stay: {1}", PrivacyPolicyLinkKey, e);
            }
        }

        /// <summary>The matched address, else the default; an address that is not http or https is never given out.</summary>
        protected override string GetUri()
        {
            var address = !string.IsNullOrEmpty(uri) ? uri! : defaultUri;
            if (SafeLinks.IsWebAddress(address)) return address.Trim();
            if (!string.IsNullOrEmpty(address)) Log.Warning("The privacy link \"{0}\" is not a web address; it is not opened.", address);
            return SafeLinks.IsWebAddress(defaultUri) ? defaultUri.Trim() : "";
        }
    }

    /// <summary>The bar's parents'-zone button bounces now and then, not while the medal window shows.</summary>
    public sealed class BounceParentZoneButton : Behaviour, IBounceButton
    {
        public SceneObject? ParentZoneMedalWindow;
        public int Cycles = 2;
        public float TweenInDuration = 0.25f;
        public Ease TweenInEase = Ease.Linear;
        public float TweenOutDuration = 0.5f;
        public Ease TweenOutEase = Ease.Linear;
        public float OriginalScale = 1f;
        public float TargetScale = 1.05f;
        public float IntervalInsideCycle = 0.025f;
        public float IntervalOutsideCycle = 0.1f;
        private Routine? loop;

        public bool Bouncing => loop is not null;

        public IEnumerator DoBounce()
        {
            // One loop per button: a later call finds it running and only waits its turn.
            loop ??= StartRoutine(BounceLoop());
            yield return new WaitForSeconds(IntervalOutsideCycle);
        }

        protected override void OnDisable()
        {
            if (loop is not null) StopRoutine(loop);
            loop = null;
        }

        /// <summary>The medal window is on screen. The bar is a template and the window is made in the map scene when a
        /// medal is first due, so without a set reference the window is looked up by its name.</summary>
        private bool MedalWindowShown()
        {
            var window = ParentZoneMedalWindow;
            if (!window.IsAlive())
            {
                var control = SceneObject.Find(OrderableParentZoneMedal.WindowControlName);
                window = control.IsAlive() && control!.Transform.ChildCount > 0 ? control.Transform.GetChild(0).SceneObject : null;
            }
            return window.IsAlive() && window!.ActiveInHierarchy;
        }

        private IEnumerator BounceLoop()
        {
            var t = Transform;
            while (true)
            {
                while (MedalWindowShown()) yield return null;
                yield return Common.Scripts.Modules.UiTools.BounceCycles.Run(t, Cycles, (TweenInDuration, TweenInEase), (TweenOutDuration, TweenOutEase),
                    OriginalScale, TargetScale, IntervalInsideCycle);
                yield return new WaitForSeconds(IntervalOutsideCycle);
            }
        }
    }
}
