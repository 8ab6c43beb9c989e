// The application's own preference keys, behind one edition prefix so that editions and
// publisher builds never read each other's values. PlayerPrefs also moves values that older
// builds stored under "YamzoOne/" + key or the bare key to the prefixed key on first read.
// ActionPrefs (used by the state machines' preference actions) shares the prefix, never migrates.
//  - Deleting a key must not let the next read move an older value back. The "YamzoOne/" form
//    is this application's own and goes with it; a bare key of the same name may be the
//    toolkit's (its keys are unprefixed), so it stays and a deletion mark under the edition's
//    prefix stops it from migrating. The mark is kept in the store, so it holds across runs.
//  - DeleteAll removes this edition's keys (and the older "YamzoOne/" forms that would migrate
//    back) but keeps the deletion marks; the toolkit's unprefixed keys and other editions' keys
//    stay.
using System;
using System.Collections.Generic;
using Engine;

namespace Zoriri;

internal static class EditionPrefix
{
    public const string VeskPrefix = "VeskYamzo_";
    public const string YamzoOnePrefix = "YamzoOne/";
    /// <summary>Follows the edition prefix in the key that marks a key deleted: no key of the application starts with "~".</summary>
    public const string DeletedMark = "~deleted/";

    // One object swapped whole, so a reader on another thread never pairs an identifier with another's prefix.
    private sealed record Cached(string Identifier, string Prefix);
    private static Cached? cached;

    /// <summary>The prefix of the running application's identifier; follows the identifier if it is set anew.</summary>
    public static string Current
    {
        get
        {
            var id = Application.Identifier;
            var c = cached;
            if (c is null || !ReferenceEquals(c.Identifier, id)) cached = c = new Cached(id, For(id));
            return c.Prefix;
        }
    }

    /// <summary>"VeskYamzo_" for identifiers containing "vesk" (ordinal), else the last dot-separated part and "/".</summary>
    public static string For(string identifier)
    {
        if (identifier.Contains("vesk", StringComparison.Ordinal)) return VeskPrefix;
        var parts = identifier.Split('.');
        return parts[^1] + "/";
    }

    /// <summary>Every key of the engine store whose name starts with one of the prefixes, except the deletion marks of <paramref name="edition"/>.</summary>
    public static void DeleteKeysStartingWith(string edition, params string[] prefixes)
    {
        var marks = edition + DeletedMark;
        foreach (var key in StoredKeys())
        {
            if (key.StartsWith(marks, StringComparison.Ordinal)) continue;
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
    public static string PlayerPrefsPrefix => EditionPrefix.Current;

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

    /// <summary>An older form counts only while it may still move in.</summary>
    public static bool HasKey(string key)
        => PlayerPrefsStore.HasKey(CreateNewKey(key))
           || (!IsDeleted(key) && (PlayerPrefsStore.HasKey(CreateKeyYamzoOne(key)) || PlayerPrefsStore.HasKey(key)));

    public static void DeleteKey(string key)
    {
        PlayerPrefsStore.DeleteKey(CreateNewKey(key));
        PlayerPrefsStore.DeleteKey(CreateKeyYamzoOne(key));
        if (PlayerPrefsStore.HasKey(key)) PlayerPrefsStore.SetInt(DeletedKey(key), 1);
    }

    public static void DeleteAll() => EditionPrefix.DeleteKeysStartingWith(PlayerPrefsPrefix, PlayerPrefsPrefix, EditionPrefix.YamzoOnePrefix);

    public static void Save() => PlayerPrefsStore.Save();

    private static string DeletedKey(string key) => PlayerPrefsPrefix + EditionPrefix.DeletedMark + key;

    private static bool IsDeleted(string key) => PlayerPrefsStore.HasKey(DeletedKey(key));

    private static IEnumerable<string> OlderForms(string key)
    {
        if (IsDeleted(key)) yield break;
        yield return CreateKeyYamzoOne(key);
        yield return key;
    }
}

public static class ActionPrefs
{
    public static string PlayerPrefsPrefix => EditionPrefix.Current;

    public static string CreateNewKey(string key) => PlayerPrefsPrefix + key;

    public static void SetString(string key, string value) => PlayerPrefsStore.SetString(CreateNewKey(key), value);

    public static void SetInt(string key, int value) => PlayerPrefsStore.SetInt(CreateNewKey(key), value);

    public static void SetFloat(string key, float value) => PlayerPrefsStore.SetFloat(CreateNewKey(key), value);

    public static string GetString(string key, string defaultValue = "") => PlayerPrefsStore.GetString(CreateNewKey(key), defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => PlayerPrefsStore.GetInt(CreateNewKey(key), defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => PlayerPrefsStore.GetFloat(CreateNewKey(key), defaultValue);

    public static bool HasKey(string key) => PlayerPrefsStore.HasKey(CreateNewKey(key));

    public static void DeleteKey(string key) => PlayerPrefsStore.DeleteKey(CreateNewKey(key));

    public static void DeleteAll() => EditionPrefix.DeleteKeysStartingWith(PlayerPrefsPrefix, PlayerPrefsPrefix);

    public static void Save() => PlayerPrefsStore.Save();
}
