// The small static front of scenario settings kept in global variables (the animation speed
// factor and the fade time of voice lines) and of the source-line object lookups.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Scenario.TextWithFields;

namespace Tiko.ToolKit.Scenario.Utils
{
    public static partial class ScenarioUtils
    {
        /// <summary>
        /// Parsed from the global variable on each read, so a script that writes [animspeed]
        /// changes it too. Missing or unreadable text gives 1, and so does a reset, which clears
        /// the variables. The key already has its brackets, hence no addBrackets.
        /// </summary>
        public static float AnimSpeed
        {
            get => ScenarioPlayer.GetFloatVar("[animspeed]", 1);
            set => ScenarioPlayer.SetFloatVar("[animspeed]", value);
        }

        public static float VoiceFadeTime
        {
            get => ScenarioPlayer.GetFloatVar("[voicefadetime]", 0.25f);
            set => ScenarioPlayer.SetFloatVar("[voicefadetime]", value);
        }
    }
}

namespace Tiko.ToolKit.Scenario.Extensions
{
    public static class ScenarioExtensions
    {
        /// <summary>
        /// Reads the digits between "object=" and the first MetaEnd of the line. With "object=" at
        /// 4, the number starts at 4 + 7 = 11, and a MetaEnd at 13 leaves two digits. Null means no
        /// such field, or an object that is not a T; a malformed number throws instead.
        /// </summary>
        public static T? GetObjectFromLine<T>(this ScenarioPlayer scenarioPlayer, string line) where T : class
        {
            int tag = line.IndexOf("object=", StringComparison.Ordinal);
            int end = line.IndexOf(TextWithFields.TextWithFields.MetaEnd);
            if (tag < 0 || end < 0) return null;
            int from = tag + "object=".Length;
            // NumberStyles.None takes bare digits only, so a sign or a space inside the field
            // throws, as does a MetaEnd that stands before the number.
            if (end < from || !int.TryParse(line.AsSpan(from, end - from), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k))
                throw new FormatException($"malformed object field in line '{line}'");
            var objects = scenarioPlayer.SourceCode?.Objects ?? throw new InvalidOperationException("the player has no source document");
            return objects.Item(k, scenarioPlayer.SceneObject) as T;
        }

        /// <summary>
        /// Gives the distinct objects in order of first appearance. The list can hold one null, for
        /// lines whose object is missing or of another type, so callers must check the entries.
        /// </summary>
        public static List<T?> GetAllObjectsForCommand<T>(this ScenarioPlayer scenario, string command) where T : class
        {
            var result = new List<T?>();
            var lines = scenario.SourceCode?.Lines ?? Array.Empty<string?>();
            void AddOnce(T? o)
            {
                if (!result.Contains(o)) result.Add(o);
            }
            for (int i = 0; i < lines.Length; i++)
            {
                var line = lines[i] ?? "";
                // A test on raw text: the command word may stand anywhere in the line but must be
                // followed by a space.
                if (!line.Contains(command + " ", StringComparison.Ordinal) || !line.Contains("object", StringComparison.Ordinal)) continue;
                AddOnce(scenario.GetObjectFromLine<T>(line));
                // Lines that directly follow and open with an &object field carry further objects
                // of the same command; the first other line ends the run.
                for (int j = i + 1; j < lines.Length; j++)
                {
                    var next = (lines[j] ?? "").Trim();
                    if (!next.StartsWith(TextWithFields.TextWithFields.MetaStart + "&object", StringComparison.Ordinal)) break;
                    AddOnce(scenario.GetObjectFromLine<T>(next));
                }
            }
            return result;
        }
    }
}

namespace Tiko.ToolKit.Scenario.Utils
{
    public static partial class ScenarioUtils
    {
        /// <summary>Plays a sound by its path below the sound folder, through the toolkit's audio front end.</summary>
        public static Tiko.ToolKit.Audio.Sound? PlaySound(string audioPath, float volume = 1, float speed = 1, bool speedIsTime = false,
            bool loop = false, float? timeStart = null, string? groupName = null) =>
            Tiko.ToolKit.Audio.Audio.PlaySound(audioPath, volume, speed, speedIsTime, loop, timeStart, groupName);

        /// <summary>
        /// Takes a clip the caller already holds. A null clip is not filtered here but goes on to
        /// the audio front end.
        /// </summary>
        public static Tiko.ToolKit.Audio.Sound? PlaySound(AudioClip? clip, float volume = 1, float speed = 1, bool speedIsTime = false,
            bool loop = false, float? timeStart = null, string? groupName = null) =>
            Tiko.ToolKit.Audio.Audio.PlaySound(clip, volume, speed, speedIsTime, loop, timeStart, groupName);
    }
}
