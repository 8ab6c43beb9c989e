// The application's own preference keys, behind one edition prefix so that editions and
// publisher builds never read each other's values. PlayerPrefs also moves values that older
// builds stored under "YamzoOne/" + key or the bare key to the prefixed key on first read.
// ActionPrefs (used by the state machines' preference actions) shares the prefix, never migrates.
//  - Deleting a key removes its older forms too: otherwise the next read would move a deleted
//    value back.
//  - DeleteAll removes this edition's keys (and the older "YamzoOne/" forms that would migrate
//    back), not the toolkit's unprefixed keys or other editions' keys. Bare older keys cannot be
//    told from the toolkit's own keys, so they stay.
using System;
using System.Collections.Generic;
using Engine;

namespace Zoriri;

internal static class EditionPrefix
{
    public const string VeskPrefix = "VeskYamzo_";
    public const string YamzoOnePrefix = "YamzoOne/";

    /// <summary>"VeskYamzo_" for identifiers containing "vesk" (ordinal), else the last dot-separated part and "/".</summary>
    public static string For(string identifier)
    {
        if (identifier.Contains("vesk", StringComparison.Ordinal)) return VeskPrefix;
        var parts = identifier.Split('.');
        return parts[^1] + "/";
    }

    /// <summary>Every key of the engine store whose name starts with one of the prefixes.</summary>
    public static void DeleteKeysStartingWith(params string[] prefixes)
    {
        foreach (var key in StoredKeys())
        {
            foreach (var prefix in prefixes)
            {
                if (key.StartsWith(prefix, StringComparison.Ordinal))
                {
                    PlayerPrefsStore.DeleteKey(key);
                    break;
                }
            }
        }
    }

    private static List<string> StoredKeys() => new(PlayerPrefsStore.Keys());
}

public static class PlayerPrefs
{
    public static readonly string PlayerPrefsPrefix = EditionPrefix.For(Application.Identifier);

    public static string CreateNewKey(string key) => PlayerPrefsPrefix + key;

    public static string CreateKeyYamzoOne(string key) => EditionPrefix.YamzoOnePrefix + key;

    public static void SetString(string key, string value) => PlayerPrefsStore.SetString(CreateNewKey(key), value);

    public static void SetInt(string key, int value) => PlayerPrefsStore.SetInt(CreateNewKey(key), value);

    public static void SetFloat(string key, float value) => PlayerPrefsStore.SetFloat(CreateNewKey(key), value);

    public static string GetString(string key, string defaultValue = "")
    {
        var newKey = CreateNewKey(key);
        var value = PlayerPrefsStore.GetString(newKey);
        if (value.Length > 0) return value;
        foreach (var oldKey in OlderForms(key))
        {
            value = PlayerPrefsStore.GetString(oldKey);
            if (value.Length == 0) continue;
            PlayerPrefsStore.SetString(newKey, value);
            PlayerPrefsStore.DeleteKey(oldKey);
            PlayerPrefsStore.Save();
            return value;
        }
        return PlayerPrefsStore.GetString(newKey, defaultValue);
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        var newKey = CreateNewKey(key);
        var value = PlayerPrefsStore.GetInt(newKey);
        if (value != 0) return value;
        foreach (var oldKey in OlderForms(key))
        {
            value = PlayerPrefsStore.GetInt(oldKey);
            if (value == 0) continue;
            PlayerPrefsStore.SetInt(newKey, value);
            PlayerPrefsStore.DeleteKey(oldKey);
            PlayerPrefsStore.Save();
            return value;
        }
        return PlayerPrefsStore.GetInt(newKey, defaultValue);
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        var newKey = CreateNewKey(key);
        var value = PlayerPrefsStore.GetFloat(newKey);
        if (value != 0f) return value;
        foreach (var oldKey in OlderForms(key))
        {
            value = PlayerPrefsStore.GetFloat(oldKey);
            if (value == 0f) continue;
            PlayerPrefsStore.SetFloat(newKey, value);
            PlayerPrefsStore.DeleteKey(oldKey);
            PlayerPrefsStore.Save();
            return value;
        }
        return PlayerPrefsStore.GetFloat(newKey, defaultValue);
    }

    public static bool HasKey(string key)
        => PlayerPrefsStore.HasKey(CreateNewKey(key)) || PlayerPrefsStore.HasKey(CreateKeyYamzoOne(key)) || PlayerPrefsStore.HasKey(key);

    public static void DeleteKey(string key)
    {
        PlayerPrefsStore.DeleteKey(CreateNewKey(key));
        PlayerPrefsStore.DeleteKey(CreateKeyYamzoOne(key));
        PlayerPrefsStore.DeleteKey(key);
    }

    public static void DeleteAll() => EditionPrefix.DeleteKeysStartingWith(PlayerPrefsPrefix, EditionPrefix.YamzoOnePrefix);

    public static void Save() => PlayerPrefsStore.Save();

    private static IEnumerable<string> OlderForms(string key)
    {
        yield return CreateKeyYamzoOne(key);
        yield return key;
    }
}

public static class ActionPrefs
{
    public static readonly string PlayerPrefsPrefix = EditionPrefix.For(Application.Identifier);

    public static string CreateNewKey(string key) => PlayerPrefsPrefix + key;

    public static void SetString(string key, string value) => PlayerPrefsStore.SetString(CreateNewKey(key), value);

    public static void SetInt(string key, int value) => PlayerPrefsStore.SetInt(CreateNewKey(key), value);

    public static void SetFloat(string key, float value) => PlayerPrefsStore.SetFloat(CreateNewKey(key), value);

    public static string GetString(string key, string defaultValue = "") => PlayerPrefsStore.GetString(CreateNewKey(key), defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => PlayerPrefsStore.GetInt(CreateNewKey(key), defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => PlayerPrefsStore.GetFloat(CreateNewKey(key), defaultValue);

    public static bool HasKey(string key) => PlayerPrefsStore.HasKey(CreateNewKey(key));

    public static void DeleteKey(string key) => PlayerPrefsStore.DeleteKey(CreateNewKey(key));

    public static void DeleteAll() => EditionPrefix.DeleteKeysStartingWith(PlayerPrefsPrefix);

    public static void Save() => PlayerPrefsStore.Save();
}
