// Storage paths of the remote asset-bundle shell, relative to the storage service of the SHELL
// load set: "shell/STORE/TAG/" as the base, then the selected application version and the build
// mode folder, then the configuration file or a bundle's subpath and name.
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Extensions;

namespace Tiko.Legacy.ToolKit.Shell;

public static class PathUtil
{
    public const string ConfigFileName = "config.json";

    private static string? basePath;
    private static string? appPath;
    private static string? appPathVersion;

    static PathUtil() => Engine.EngineLoop.AddResetAction(static () => basePath = appPath = appPathVersion = null);

    /// <summary>"shell/" + the active store's name + "/" + the application's tag + "/", computed once.</summary>
    public static string BasePath => basePath ??= "shell/" + AppSettings.instance.activePlatform.AppStore.ConvertToString() + "/"
        + AppSettings.instance.appInfo.appTag + "/";

    /// <summary>The base path, the selected version in three parts and "release/"; empty while none is selected.</summary>
    public static string AppPath
    {
        get
        {
            var version = RemoteSettingsManager.GetCompatibleAppVersionString();
            if (version.Length == 0) return "";
            if (appPath is null || appPathVersion != version)
            {
                appPathVersion = version;
                appPath = BasePath + version + "/" + AppConfig.BuildModeContainer + "/";
            }
            return appPath;
        }
    }

    public static string ConfigPath => AppPath + ConfigFileName;

    public static string BundlePath(Tiko.ToolKit.Storage.BundleInfo bundle) => AppPath + bundle.Subpath + "/" + bundle.Name;
}
