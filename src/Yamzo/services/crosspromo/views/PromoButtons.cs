// Two small pieces of promotion art: a button that opens one of the maker's programs (or its
// store page) and shows whether it is installed, and the banner text sizes of the scripts whose
// glyphs need their own size.
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;
using Tiko.ToolKit.StandardMenus.Widgets;
using Tiko.ToolKit.Utilities.Links;

namespace Tiko.CrossPromotion
{
    /// <summary>Opens the program <see cref="appKey"/>: launched when installed, its store page otherwise, always behind the parental gate.</summary>
    public sealed class OpenAppLinkButton : ButtonWidget
    {
        private static readonly ILog Log = LogFactory.CreateFor<OpenAppLinkButton>("CrossPromoLog");

        public string appKey = "";
        public string uaEvent = "";
        public VorlinAppReferalsSource referalsSource = VorlinAppReferalsSource.Other;
        public bool ignoreLockWidget;
        public SceneObject? localAppLink;
        public SceneObject? storeAppLink;

        public bool Installed { get; private set; }

        protected override void DoStart() => UpdateInstallState();

        /// <summary>Shows the launch art when the program (or its paid variant) is installed, the store art when not.</summary>
        public void UpdateInstallState()
        {
            var env = CrossEnvironment.Current;
            Installed = appKey.Length > 0 && (env.IsInstalled(appKey) || env.IsInstalled(appKey + AppsIdentifiersContoller.PaidSuffix));
            if (localAppLink.IsAlive()) localAppLink!.SetActive(Installed);
            if (storeAppLink.IsAlive()) storeAppLink!.SetActive(!Installed);
        }

        protected override bool DoBreakTouch() =>
            (!ignoreLockWidget && CrossApp.State is { lockWidgets: true }) || base.DoBreakTouch();

        protected override void DoTouch()
        {
            base.DoTouch();
            UpdateInstallState();
            // Launching an installed program leaves this one too: the proxy asks the gate for every opening.
            if (CrossManager.Instance is { } manager)
            {
                manager.StoreProxy.SendAnalytics(uaEvent, "touch", appKey, null, null);
                manager.StoreProxy.OpenApp(appKey, uaEvent);
            }
            else Log.Warning("no promotion manager runs; {0} is not opened.", appKey);
        }
    }

    /// <summary>Sets the banner text's size for the scripts that need their own.</summary>
    public sealed class BannerTextLangAdaptator : Behaviour
    {
        private static readonly Dictionary<VorlinAppUILang, float> Sizes = new()
        {
            [VorlinAppUILang.ja] = 502f,
            [VorlinAppUILang.zh] = 669f,
            [VorlinAppUILang.ko] = 826f,
            [VorlinAppUILang.hi] = 715f,
            [VorlinAppUILang.zhTW] = 576f,
        };

        protected override void Start()
        {
            if (SceneObject.GetComponent<TextMesh>() is not { } text) return;
            if (!Sizes.TryGetValue(CrossEnvironment.Current.CurrentLanguage, out var size)) return;
            text.AutoSize = false;
            text.FontSize = size;
        }
    }
}
