// The application's own identifier, version and names, as the build gives them.
using Engine;

namespace Tiko.ToolKit.Utilities.SystemInfo;

public static class BundleInfoBindings
{
    public static string BundleIdentifier => Application.Identifier;
    public static string BundleVersion => Application.Version;
    public static string BundleDisplayName => Application.ProductName;
    public static string BundleProductName => BundleDisplayName + " " + BundleVersion;
}
