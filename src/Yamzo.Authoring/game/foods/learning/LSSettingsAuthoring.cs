// Authoring operations of the learning settings: fill in defaults from the build's scenes and the
// supported languages, and keep the documents as files in the streaming assets. Nothing in play
// calls them, so they live outside the program as extensions of the settings.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.Logging.Core;
using static Zoriri.LearningSystem.LSSettingsAsset;

namespace Zoriri.LearningSystem;

/// <summary>
/// Fills gaps in the learning settings and reads or writes their JSON documents. InitializeAll runs
/// the fill-in steps, which create missing dictionaries and add entries for absent keys, so
/// authored entries survive another run. Order matters for the letter data: the ratings and the
/// intersections walk langCharGroups, so LangCharGroupsInit must come before them, and it
/// upper-cases the letters that the ratings are then made from. The two scene steps share
/// BuildSceneNames. Saving and loading share DocumentPath and pass plain text to and from the
/// caller, without changing the settings object.
/// </summary>
public static class LSSettingsAuthoring
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly ILog log = LogFactory.CreateFor<LSSettingsAsset>();

    public static void InitializeAll(this LSSettingsAsset s)
    {
        s.SceneTypesInit();
        s.LangCharGroupsInit();
        s.CharsRatingInit();
        s.LangsBadWordsIntersectionsInit();
        s.SceneFoodExceptionsInit();
        s.LangBadWordsInit();
    }

    /// <summary>
    /// A scene not listed yet starts as Teaching. A type already chosen is kept, and so is the
    /// entry of a scene that has left the build.
    /// </summary>
    public static void SceneTypesInit(this LSSettingsAsset s)
    {
        s.sceneTypes ??= new SceneTypesDictionary();
        foreach (var scene in BuildSceneNames())
            if (!s.sceneTypes.ContainsKey(scene)) s.sceneTypes.Add(scene, SceneType.Teaching);
    }

    public static void LangCharGroupsInit(this LSSettingsAsset s)
    {
        s.langCharGroups ??= new LangCharGroupsDictionary();
        var supported = AppSettings.instance.ui.supportedLang;
        // The supported count includes languages switched off, but only enabled ones are added, so
        // this test can pass again on later runs; the key check then protects authored groups.
        if (s.langCharGroups.Count < supported.Count)
        {
            foreach (var pair in supported)
                if (pair.Value && !s.langCharGroups.ContainsKey(pair.Key)) s.langCharGroups.Add(pair.Key, Array.Empty<LangGroup>());
        }
        // Runs even when no language was added, so lower-case letters in existing groups are
        // converted too.
        s.LangGroupsToUpper();
    }

    /// <summary>
    /// Replaces the whole dictionary with rebuilt groups: "ab" becomes "AB", a null array becomes
    /// an empty one, and a null group or null chars becomes a group with no letters. Needs
    /// langCharGroups to exist.
    /// </summary>
    public static void LangGroupsToUpper(this LSSettingsAsset s)
    {
        var upper = new Dictionary<VorlinAppUILang, LangGroup[]>();
        foreach (var pair in s.langCharGroups)
        {
            var groups = pair.Value ?? Array.Empty<LangGroup>();
            var copy = new LangGroup[groups.Length];
            for (int i = 0; i < groups.Length; i++) copy[i] = new LangGroup((groups[i]?.chars ?? "").ToUpperInvariant());
            upper[pair.Key] = copy;
        }
        s.langCharGroups = new LangCharGroupsDictionary(upper);
    }

    public static void CharsRatingInit(this LSSettingsAsset s)
    {
        s.charsRating ??= new CharsRatingDictionary();
        s.RecreateCharsRating();
    }

    /// <summary>
    /// Adds a rating of 1 for letters that have none and keeps the others. With "A" rated 0.5 and a
    /// group "AB", the result is A at 0.5 and B at 1. Ratings of letters no longer in a group also
    /// stay.
    /// </summary>
    public static void RecreateCharsRating(this LSSettingsAsset s)
    {
        foreach (var pair in s.langCharGroups)
        {
            if (!s.charsRating.TryGetValue(pair.Key, out var before) || before is null)
            {
                before = Array.Empty<CharRating>();
                s.charsRating[pair.Key] = before;
            }
            var extended = new List<CharRating>(before);
            foreach (var group in pair.Value ?? Array.Empty<LangGroup>())
            {
                foreach (var c in group?.chars ?? "")
                {
                    string letter = c.ToString();
                    // The match is exact, so a rating stored under "a" does not cover the letter
                    // "A".
                    if (Array.FindIndex(before, r => r.chr == letter) < 0) extended.Add(new CharRating(letter, 1f));
                }
            }
            s.charsRating[pair.Key] = extended.ToArray();
        }
    }

    /// <summary>
    /// Discards hand-set ratings: with nothing to keep, the letters of the groups all return to 1.
    /// </summary>
    public static void ResetCharRatings(this LSSettingsAsset s)
    {
        s.charsRating = new CharsRatingDictionary();
        s.RecreateCharsRating();
    }

    public static void LangsBadWordsIntersectionsInit(this LSSettingsAsset s)
    {
        s.langsBadWordsIntersections ??= new LangsBadWordsIntersectionsDictionary();
        // A new entry pairs the language with itself alone; wider intersections are left to be
        // authored.
        foreach (var lang in s.langCharGroups.Keys)
            if (!s.langsBadWordsIntersections.ContainsKey(lang)) s.langsBadWordsIntersections.Add(lang, new[] { lang });
    }

    /// <summary>Only for settings without any offensive-word entry: every supported language gets an empty list to author.</summary>
    public static void LangBadWordsInit(this LSSettingsAsset s)
    {
        if (s.langsBadWords is { Count: > 0 }) return;
        s.langsBadWords = new LangsBadWordsDictionary();
        foreach (var pair in AppSettings.instance.ui.supportedLang)
            if (pair.Value && !s.langsBadWords.ContainsKey(pair.Key)) s.langsBadWords.Add(pair.Key, Array.Empty<string>());
    }

    public static void SceneFoodExceptionsInit(this LSSettingsAsset s)
    {
        s.sceneFoodExceptions ??= new SceneFoodExceptionsDictionary();
        foreach (var scene in BuildSceneNames())
            if (!s.sceneFoodExceptions.ContainsKey(scene)) s.sceneFoodExceptions.Add(scene, Array.Empty<FoodName>());
    }

    public static void SaveToFile(this LSSettingsAsset s, string json, string fileName)
    {
        var path = DocumentPath(fileName);
        // WriteAllText does not create directories, so this must come first. An existing document
        // is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json, Utf8NoBom);
        if (s.testMode) log.Debug(Prefix + "<color=#00fc00>SAVE</color> : {0} : {1}", fileName, json);
    }

    /// <summary>
    /// Returns null for a missing file, which the caller must handle; other read errors surface as
    /// exceptions.
    /// </summary>
    public static string? LoadFromFile(this LSSettingsAsset s, string fileName)
    {
        var path = DocumentPath(fileName);
        if (!File.Exists(path))
        {
            if (s.testMode) log.Warning(Prefix + "<color=red>LOAD</color> : {0} : NOT FOUND!", fileName);
            return null;
        }
        var text = File.ReadAllText(path, Encoding.UTF8);
        if (s.testMode) log.Debug(Prefix + "<color=#00fc00>LOAD</color> : {0} : SUCCESS!", fileName);
        return text;
    }

    /// <summary>
    /// Takes the name without its extension: "a" gives LSSettingsAsset/a.json under the streaming
    /// assets.
    /// </summary>
    private static string DocumentPath(string fileName)
        => Path.Combine(Application.StreamingAssetsPath, nameof(LSSettingsAsset), fileName + ".json");

    /// <summary>
    /// Yields file names without folders, so two scenes of the same name in different folders come
    /// out twice; the callers' key checks let them share one entry.
    /// </summary>
    private static IEnumerable<string> BuildSceneNames()
    {
        for (int i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
        {
            var file = Path.GetFileName(SceneManager.GetScenePathByBuildIndex(i));
            yield return file.EndsWith(SceneManager.SceneFileExtension, StringComparison.Ordinal)
                ? file[..^SceneManager.SceneFileExtension.Length]
                : Path.GetFileNameWithoutExtension(file);
        }
    }
}
