// The button set comes from the platform's container asset; the desktop has its own.
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;

namespace LegacyScripts.UI.NavigationButtons
{
    public interface INavigationButtonContainerFactory
    {
        NavigationButtonContainer? CreateButtonContainer();
    }

    public sealed class NavigationButtonContainerFactory : INavigationButtonContainerFactory
    {
        /// <summary>
        /// A path prefix, not a folder: PathFor appends its suffix without a separator, so an
        /// Android debug build asks for "NavigationButtonContainerAndroidDev" inside
        /// ConfigFiles/NavigationButtonContainer.
        /// </summary>
        public const string Folder = "ConfigFiles/NavigationButtonContainer/NavigationButtonContainer";
        private readonly ILog log = LogFactory.CreateFor<NavigationButtonContainerFactory>();
        private readonly IAssetProvider assetProvider;

        public NavigationButtonContainerFactory(IAssetProvider assetProvider) => this.assetProvider = assetProvider;

        /// <summary>The container asset of a platform; every platform has one (the desktop its own).</summary>
        public static string PathFor(RuntimePlatform platform, bool debug) => Folder + platform switch
        {
            RuntimePlatform.IPhonePlayer => debug ? "IosDev" : "IosRelease",
            RuntimePlatform.Android => debug ? "AndroidDev" : "AndroidRelease",
            RuntimePlatform.LinuxEditor => "Editor",
            _ => "Desktop",
        };

        /// <summary>
        /// Loads the asset for the running platform and build kind. A failed load is logged, not
        /// thrown, and its result is returned as it came, so callers must accept null; the service
        /// then treats the set of every scene kind as empty.
        /// </summary>
        public NavigationButtonContainer? CreateButtonContainer()
        {
            // The debug flag changes the path only on iPhone and Android.
            var path = PathFor(Application.Platform, Application.IsDebugBuild);
            log.Info("Downloaded config for Button by path: " + path);
            var container = assetProvider.Load<NavigationButtonContainer>(path);
            if (!container.IsAlive()) log.Error("No navigation button container at {0}: no buttons are shown.", path);
            return container;
        }
    }
}
