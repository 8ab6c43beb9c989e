// Remote reads straight from a key, and the one way both clients build their remote and cache
// keys: the remote key is the key's form without the store slot, the cache key is the client's
// prefix, "_", and the remote key.
using System;

namespace Tiko.ToolKit.Remote;

public static class AnalyticsKeyExtensions
{
    public static bool AsRemoteBool(this AnalyticsKey key, bool or = false) => RemoteConfig.GetBool(key, or);

    public static int AsRemoteInteger(this AnalyticsKey key, int or = 0) => RemoteConfig.GetInteger(key, or);

    public static float AsRemoteFloat(this AnalyticsKey key, float or = 0f) => RemoteConfig.GetFloat(key, or);

    public static string AsRemoteString(this AnalyticsKey key, string or = "") => RemoteConfig.GetString(key, or);

    public static (string remoteKey, string cacheKey) RemoteAndCacheKeysWithoutStore(this AnalyticsKey key, string cachePrefix)
    {
        ArgumentNullException.ThrowIfNull(key);
        return RemoteAndCacheKeys(key.ToStringWithoutStore, cachePrefix);
    }

    public static (string remoteKey, string cacheKey) RemoteAndCacheKeysWithStore(this AnalyticsKey key, string cachePrefix)
    {
        ArgumentNullException.ThrowIfNull(key);
        return RemoteAndCacheKeys(key.ToString, cachePrefix);
    }

    public static (string remoteKey, string cacheKey) RemoteAndCacheKeys(Func<string> keyFactory, string cachePrefix)
    {
        ArgumentNullException.ThrowIfNull(keyFactory);
        ArgumentNullException.ThrowIfNull(cachePrefix);
        var remoteKey = keyFactory();
        return (remoteKey, cachePrefix + "_" + remoteKey);
    }
}
