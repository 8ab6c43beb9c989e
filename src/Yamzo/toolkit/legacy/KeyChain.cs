// The secure-storage front end of the older toolkit. This build has no secure store: reads give
// nothing and writes and deletions are dropped.
namespace Tiko.Legacy.ToolKit;

public static class KeyChain
{
    public const string DefaultService = "default";

    public static string? GetPrivateString(string keyName, string serviceName = DefaultService) => null;

    public static string? GetSharedString(string keyName, string serviceName = DefaultService) => null;

    public static void SetPrivateString(string keyName, string value, string serviceName = DefaultService) { }

    public static void SetSharedString(string keyName, string value, string serviceName = DefaultService) { }

    public static void DeletePrivateString(string keyName, string serviceName = DefaultService) { }

    public static void DeleteSharedString(string keyName, string serviceName = DefaultService) { }
}
