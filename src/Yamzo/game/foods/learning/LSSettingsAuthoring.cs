// Authoring operations of the learning settings: fill in defaults from the build's scenes and the
// supported languages, and keep the documents as files in the streaming assets. Nothing in play
// calls them.
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using Engine;
using Tiko.ToolKit;
using Tiko.ToolKit.Configuration;

namespace Zoriri.LearningSystem;

public sealed partial class LSSettingsAsset
{
    /// <summary>
    /// Files written with it begin directly with the text, with no byte order mark in front.
    /// </summary>
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// LangCharGroupsInit must run before CharsRatingInit and LangsBadWordsIntersectionsInit,
    /// because both loop over langCharGroups. The steps only add missing entries, so a second run
    /// keeps authored values; letter groups are the exception, as they are rewritten in upper case.
    /// </summary>
    public void InitializeAll()
    {
        SceneTypesInit();
        LangCharGroupsInit();
        CharsRatingInit();
        LangsBadWordsIntersectionsInit();
        SceneFoodExceptionsInit();
        LangBadWordsInit();
    }

    public void SceneTypesInit()
    {
        sceneTypes ??= new SceneTypesDictionary();
        foreach (var scene in BuildSceneNames())
            if (!sceneTypes.ContainsKey(scene)) sceneTypes.Add(scene, SceneType.Teaching);
    }

    public void LangCharGroupsInit()
    {
        langCharGroups ??= new LangCharGroupsDictionary();
        var supported = AppSettings.instance.ui.supportedLang;
        // The count on the right includes languages whose flag is false. With three listed and two
        // enabled, the loop still runs once both are present, and ContainsKey then keeps it from
        // adding anything.
        if (langCharGroups.Count < supported.Count)
        {
            foreach (var pair in supported)
                if (pair.Value && !langCharGroups.ContainsKey(pair.Key)) langCharGroups.Add(pair.Key, Array.Empty<LangGroup>());
        }
        // Runs even when no language was added, so groups edited by hand are normalised too.
        LangGroupsToUpper();
    }

    /// <summary>
    /// Rebuilds the whole dictionary instead of changing it while it is enumerated. A null array
    /// becomes an empty one and a null group an empty group.
    /// </summary>
    public void LangGroupsToUpper()
    {
        var upper = new Dictionary<VorlinAppUILang, LangGroup[]>();
        foreach (var pair in langCharGroups)
        {
            var groups = pair.Value ?? Array.Empty<LangGroup>();
            var copy = new LangGroup[groups.Length];
            // Upper-casing ignores the running culture, and the LangGroup constructor then removes
            // spaces: "a bc" becomes "A BC", then "ABC".
            for (int i = 0; i < groups.Length; i++) copy[i] = new LangGroup((groups[i]?.chars ?? "").ToUpperInvariant());
            upper[pair.Key] = copy;
        }
        langCharGroups = new LangCharGroupsDictionary(upper);
    }

    public void CharsRatingInit()
    {
        charsRating ??= new CharsRatingDictionary();
        RecreateCharsRating();
    }

    /// <summary>
    /// Adds a rating of 1 for grouped letters that have none and keeps existing ratings in their
    /// order, including those of letters no longer in a group. With A rated 2 and a group "AB", the
    /// result is A:2, B:1. Both dictionaries must already exist.
    /// </summary>
    public void RecreateCharsRating()
    {
        foreach (var pair in langCharGroups)
        {
            if (!charsRating.TryGetValue(pair.Key, out var before) || before is null)
            {
                before = Array.Empty<CharRating>();
                charsRating[pair.Key] = before;
            }
            var extended = new List<CharRating>(before);
            foreach (var group in pair.Value ?? Array.Empty<LangGroup>())
            {
                foreach (var c in group?.chars ?? "")
                {
                    string letter = c.ToString();
                    if (Array.FindIndex(before, r => r.chr == letter) < 0) extended.Add(new CharRating(letter, 1f));
                }
            }
            charsRating[pair.Key] = extended.ToArray();
        }
    }

    /// <summary>
    /// Starting from an empty dictionary puts every grouped letter back to 1 and drops ratings of
    /// languages that have no groups entry.
    /// </summary>
    public void ResetCharRatings()
    {
        charsRating = new CharsRatingDictionary();
        RecreateCharsRating();
    }

    public void LangsBadWordsIntersectionsInit()
    {
        langsBadWordsIntersections ??= new LangsBadWordsIntersectionsDictionary();
        foreach (var lang in langCharGroups.Keys)
            if (!langsBadWordsIntersections.ContainsKey(lang)) langsBadWordsIntersections.Add(lang, new[] { lang });
    }

    /// <summary>Only for settings without any offensive-word entry: every supported language gets an empty list to author.</summary>
    public void LangBadWordsInit()
    {
        if (langsBadWords is { Count: > 0 }) return;
        langsBadWords = new LangsBadWordsDictionary();
        foreach (var pair in AppSettings.instance.ui.supportedLang)
            if (pair.Value && !langsBadWords.ContainsKey(pair.Key)) langsBadWords.Add(pair.Key, Array.Empty<string>());
    }

    public void SceneFoodExceptionsInit()
    {
        sceneFoodExceptions ??= new SceneFoodExceptionsDictionary();
        foreach (var scene in BuildSceneNames())
            if (!sceneFoodExceptions.ContainsKey(scene)) sceneFoodExceptions.Add(scene, Array.Empty<FoodName>());
    }

    public void SaveToFile(string json, string fileName)
    {
        var path = DocumentPath(fileName);
        // File.WriteAllText does not create missing folders and would throw; creating an existing
        // folder does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json, Utf8NoBom);
        if (testMode) log.Debug(Prefix + "<color=#00fc00>SAVE</color> : {0} : {1}", fileName, json);
    }

    /// <summary>
    /// Null means there is no such file. An existing empty file gives an empty string, and read
    /// errors reach the caller as exceptions.
    /// </summary>
    public string? LoadFromFile(string fileName)
    {
        var path = DocumentPath(fileName);
        if (!File.Exists(path))
        {
            if (testMode) log.Warning(Prefix + "<color=red>LOAD</color> : {0} : NOT FOUND!", fileName);
            return null;
        }
        var text = File.ReadAllText(path, Encoding.UTF8);
        if (testMode) log.Debug(Prefix + "<color=#00fc00>LOAD</color> : {0} : SUCCESS!", fileName);
        return text;
    }

    /// <summary>
    /// Callers pass the name without its extension: "ratings" leads to LSSettingsAsset/ratings.json
    /// below the streaming assets.
    /// </summary>
    private static string DocumentPath(string fileName)
        => Path.Combine(Application.StreamingAssetsPath, nameof(LSSettingsAsset), fileName + ".json");

    private static IEnumerable<string> BuildSceneNames()
    {
        for (int i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
        {
            var file = Path.GetFileName(SceneManager.GetScenePathByBuildIndex(i));
            // Cuts the engine's whole scene suffix, even one with several dots, where
            // GetFileNameWithoutExtension removes only the part from the last dot.
            yield return file.EndsWith(SceneManager.SceneFileExtension, StringComparison.Ordinal)
                ? file[..^SceneManager.SceneFileExtension.Length]
                : Path.GetFileNameWithoutExtension(file);
        }
    }
}
