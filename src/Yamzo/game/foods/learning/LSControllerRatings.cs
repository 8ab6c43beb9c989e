// Rating changes and the ratings file of the learning system. A true hit raises the remembered
// true letter's rating, a false hit lowers it, each scaled by the scene rating. The file
// "LSCharRating.json" in the persistent data folder holds the whole rating table; loading merges
// it into the settings' table, so letters that a settings update added keep their start rating,
// and a file that cannot be read is set aside (kept for inspection) while the ratings in memory stay.
// Ratings stay finite numbers: a change that would leave one infinite or not a number is refused, and
// an entry of the file that is not a letter with a finite number is dropped alone. A save that fails
// (full disk, a folder in the file's place) is logged and the game goes on; the ratings are written
// again at the next change.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Tiko.ToolKit;

namespace Zoriri.LearningSystem;

public static partial class LSController
{
    public const string RatingFileName = "LSCharRating.json";
    public const string UnreadableSuffix = ".unreadable";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public static string PersistentDataPath() => Engine.Application.PersistentDataPath + "/" + RatingFileName;

    /// <summary>The child found the true letter; a given letter becomes the remembered true letter.</summary>
    public static void TrueCharHit(string letter = "")
    {
        if (!string.IsNullOrEmpty(letter)) _trueChar = letter;
        ChangeTrueCharRating(1f, ref trueHitRatingMultiplier, DEFAULT_trueHitRatingMultiplier,
            "Send true char hit to increase it's rating : new item.Rating : {0} : CURRENT_SCENE_RATING : {1} : trueHitRatingMultiplier : {2} : change : {3}");
    }

    /// <summary>The child missed the true letter: its rating shrinks. A given letter (the wrong letter the
    /// child took) is only reported; the remembered true letter stays, so later hits still apply to it.</summary>
    public static void FalseCharHit(string letter = "")
    {
        ChangeTrueCharRating(-1f, ref falseHitRatingMultiplier, DEFAULT_falseHitRatingMultiplier,
            "Send false char hit to decrease true char's rating : new item.Rating : {0} : CURRENT_SCENE_RATING : {1} : falseHitRatingMultiplier : {2} : change : {3}");
        if (TestMode && !string.IsNullOrEmpty(letter)) Debug("False char taken : {0}", letter);
    }

    private static void ChangeTrueCharRating(float sign, ref float multiplier, float defaultMultiplier, string line)
    {
        currentSceneRating = Total_RatingScene.Instance.GetSceneRating();
        if (!HitTarget(out var ratings)) return;
        foreach (var item in ratings)
        {
            if (item.chr != _trueChar) continue;
            if (multiplier == 0f) multiplier = defaultMultiplier;
            float change = currentSceneRating * multiplier;
            float changed = item.rating + sign * change;
            if (!float.IsFinite(changed))
            {
                Warning("The rating of {0} stays {1}: the change {2} would leave no number", item.chr, item.rating, change);
                continue;
            }
            item.rating = changed;
            if (TestMode) Debug(line, item.rating, currentSceneRating, multiplier, change);
        }
        // A save that failed is made good as soon as there is something new to keep.
        if (saveFailed) SaveCharRating();
    }

    /// <summary>True while the last save of the ratings failed; the next change tries again.</summary>
    public static bool SaveFailed => saveFailed;

    private static bool saveFailed;

    private static bool HitTarget(out LSSettingsAsset.CharRating[] ratings)
    {
        ratings = Array.Empty<LSSettingsAsset.CharRating>();
        if (string.IsNullOrEmpty(_trueChar))
        {
            Warning("_trueChar is Empty!");
            return false;
        }
        var settings = lsSettings;
        if (!settings.charsRating.TryGetValue(settings.currentLang, out var found) || found is null)
        {
            Warning("The rating holds no letter of the current language");
            return false;
        }
        ratings = found;
        return true;
    }

    public static void SaveCharRating()
    {
        var table = new JObject();
        foreach (var pair in lsSettings.charsRating)
        {
            var array = new JArray();
            foreach (var item in pair.Value ?? Array.Empty<LSSettingsAsset.CharRating>())
                if (item is not null && float.IsFinite(item.rating)) array.Add(new JObject { ["chr"] = item.chr, ["rating"] = item.rating });
            table[pair.Key.ToString()] = array;
        }
        var path = PersistentDataPath();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A failed write never leaves half a ratings file, nor its temporary file.
            Engine.AtomicFile.WriteAllBytes(path, Utf8NoBom.GetBytes(table.ToString(Formatting.None)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveFailed = true;
            log.Error(LSSettingsAsset.Prefix + "The letter ratings could not be saved to {0} ({1}); they are kept in memory and written at the next change.",
                path, e.Message);
            return;
        }
        saveFailed = false;
        if (TestMode) Debug("Char rating saved");
    }

    public static void LoadCharRating()
    {
        var path = PersistentDataPath();
        if (!File.Exists(path))
        {
            if (TestMode) Debug("Char rating file not found");
            return;
        }
        Dictionary<VorlinAppUILang, List<LSSettingsAsset.CharRating>> stored;
        try { stored = ReadRatingFile(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
        {
            var aside = FreeAsideName(path);
            try { File.Move(path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = path; }
            log.Error(LSSettingsAsset.Prefix + "The letter ratings in {0} cannot be read ({1}); it is kept as {2} and the ratings stay as they were.",
                path, e.Message, aside);
            return;
        }
        Merge(lsSettings, stored);
        if (TestMode) Debug("Char rating loaded");
    }

    /// <summary>"NAME.unreadable", or "NAME.unreadable-1", "-2"... when an earlier one is kept there: none is overwritten.</summary>
    private static string FreeAsideName(string path)
    {
        var aside = path + UnreadableSuffix;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + UnreadableSuffix + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>The stored ratings replace those of the same letters; letters and languages only one side knows are kept.</summary>
    private static void Merge(LSSettingsAsset settings, Dictionary<VorlinAppUILang, List<LSSettingsAsset.CharRating>> stored)
    {
        var merged = new Dictionary<VorlinAppUILang, LSSettingsAsset.CharRating[]>();
        foreach (var pair in settings.charsRating)
        {
            var current = pair.Value ?? Array.Empty<LSSettingsAsset.CharRating>();
            if (!stored.TryGetValue(pair.Key, out var fromFile))
            {
                merged[pair.Key] = current;
                continue;
            }
            var result = new List<LSSettingsAsset.CharRating>(current.Length);
            var used = new HashSet<LSSettingsAsset.CharRating>();
            foreach (var item in current)
            {
                var saved = fromFile.Find(r => r.chr == item.chr && !used.Contains(r));
                if (saved is null) result.Add(new LSSettingsAsset.CharRating(item.chr, item.rating));
                else
                {
                    used.Add(saved);
                    result.Add(saved);
                }
            }
            foreach (var saved in fromFile)
                if (!used.Contains(saved)) result.Add(saved);
            merged[pair.Key] = result.ToArray();
        }
        foreach (var pair in stored)
            if (!merged.ContainsKey(pair.Key)) merged[pair.Key] = pair.Value.ToArray();
        settings.charsRating = new CharsRatingDictionary(merged);
    }

    private static Dictionary<VorlinAppUILang, List<LSSettingsAsset.CharRating>> ReadRatingFile(string path)
    {
        var text = File.ReadAllText(path, Encoding.UTF8);
        if (JToken.Parse(text) is not JObject root) throw new FormatException("the ratings file is not a JSON object");
        var table = new Dictionary<VorlinAppUILang, List<LSSettingsAsset.CharRating>>();
        foreach (var member in root.Properties())
        {
            if (!Enum.TryParse<VorlinAppUILang>(member.Name, ignoreCase: false, out var lang) || !Enum.IsDefined(lang) || int.TryParse(member.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _))
                throw new FormatException($"\"{member.Name}\" is no language");
            if (member.Value is not JArray array) throw new FormatException($"the ratings of {member.Name} are not an array");
            var list = new List<LSSettingsAsset.CharRating>(array.Count);
            foreach (var element in array)
            {
                // One bad entry costs that letter's rating only (it keeps the settings' one), not the whole table.
                if (element is not JObject entry || entry["chr"] is not JValue { Type: JTokenType.String } chr
                    || entry["rating"] is not JValue { Type: JTokenType.Float or JTokenType.Integer } rating
                    || !float.IsFinite((float)rating))
                {
                    log.Warning(LSSettingsAsset.Prefix + "{0}: an entry of {1} is not {{\"chr\": letter, \"rating\": finite number}} and is dropped: {2}",
                        path, member.Name, element.ToString(Formatting.None));
                    continue;
                }
                list.Add(new LSSettingsAsset.CharRating((string)chr!, (float)rating));
            }
            table[lang] = list;
        }
        return table;
    }
}
