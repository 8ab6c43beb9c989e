// Copies of remote values kept in the engine's preference store, so a client can answer with a
// value read in an earlier run. Strings, integers and floats keep their kind; a bool is the
// integer 1 or 0 and reads back true only for exactly 1. Entries are never deleted here.
using System;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.Remote;

internal static class RemoteValueCache
{
    public static bool Has(string cacheKey) => PlayerPrefsStore.HasKey(cacheKey);

    public static T Read<T>(string cacheKey, T defaultValue)
    {
        object boxed = defaultValue!;
        object result = typeof(T) == typeof(string) ? PlayerPrefsStore.GetString(cacheKey, (string)boxed)
            : typeof(T) == typeof(int) ? PlayerPrefsStore.GetInt(cacheKey, (int)boxed)
            : typeof(T) == typeof(float) ? PlayerPrefsStore.GetFloat(cacheKey, (float)boxed)
            : typeof(T) == typeof(bool) ? PlayerPrefsStore.GetInt(cacheKey, (bool)boxed ? 1 : 0) == 1
            : throw Unsupported<T>();
        return (T)result;
    }

    public static void Write<T>(string cacheKey, T value)
    {
        switch (value)
        {
            case string s: PlayerPrefsStore.SetString(cacheKey, s); break;
            case int i: PlayerPrefsStore.SetInt(cacheKey, i); break;
            case float f: PlayerPrefsStore.SetFloat(cacheKey, f); break;
            case bool b: PlayerPrefsStore.SetInt(cacheKey, b ? 1 : 0); break;
            default: throw Unsupported<T>();
        }
    }

    /// <summary>Deletes a plain copy of a secret left by an older build; answers false: secrets are not cached.</summary>
    public static bool ForgetSecret(string cacheKey)
    {
        if (PlayerPrefsStore.HasKey(cacheKey)) PlayerPrefsStore.DeleteKey(cacheKey);
        return false;
    }

    /// <summary>A value for a debug line, in the invariant culture.</summary>
    public static string Show<T>(T value) => value is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "";

    private static NotSupportedException Unsupported<T>() =>
        new($"Remote values are bool, int, float or string, not {typeof(T).Name}.");
}
