/*
 * Feeds generated and damaged scripts to the loader and the player, to see that bad input ends in
 * a content error or a finished run. RandomScript assembles text from Pieces and goes straight to
 * Play, whereas Mutate edits shipped files that must first get through parsing, reading and
 * checking. Play runs each document under a time limit. Fixed seeds drive the choices, so a
 * failing case can be repeated.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Engine;
using Tiko.ToolKit.Scenario.TextWithFields;
using Xunit;

namespace Tiko.ToolKit.Scenario.Tests;

/// <summary>Random scripts and random mutations of the shipped documents: loading fails only with the
/// content error, and parsing and running never throw out of the player nor stall a frame.</summary>
public class ScenarioFuzzTests
{
    /// <summary>
    /// The fragments mix valid commands with malformed ones, unknown names, stray brackets and
    /// combining characters. Some are there to strain a frame: fixedstep 1e-30 asks for a minute
    /// time step, and (a+)+$ is a pattern that can backtrack exponentially.
    /// </summary>
    private static readonly string[] Pieces =
    {
        "wait 0", "wait -1", "wait 1:3", "nested", "nested -1", "nested 3", "nested 2 thread=t", "if 1", "if [n] == 2", "if a b",
        "macro m [a] [b]=1", "macro m2", "m", "m 1 2", "m2", "goto x", "goto x loop", "goto s1:3", "x", "x rec", "s2 wait 0",
        "rec", "[n] := [n] + 1", "[n]$ := = free text", "{o} := «&object=0» Kid", "{o}", "anim Hop «&object=0»", "anim0prs", "animdev x",
        "animspeed 2", "show all", "hide NB=0", "setactive 0", "touch var=v alpha=0.5", "sound Pop sync=1 loop", "voice hi",
        "soundfade Pop -1", "soundstop Pop", "mastervolume 1", "syncto realtime sound=x", "timescale 2", "timescale -1", "fixedstep 0",
        "fixedstep 1e-30", "filter regex=1 name=(a+)+$", "clone PRS children", "cloneB", "destroy Hat", "print {o} [n]", "! ping", "!! ping x",
        "send Foo 1", "components_add Camera", "components_remove Camera", "parent", "getparent p 0", "getscenario s",
        "setmousebtn 1 1", "throw_error", "end", "^", "<", ">", "rec ^", "rec >", "\"quoted\"", "(comment) rec", "«#fold=1»",
        "«&object=9»", "«&object=x»", "«", "»", "«&object=0»", "e\u0301\U0001F34E", "   ", "\t", "", ":=", " := v", "{", "}", "[n",
    };

    private static string RandomScript(System.Random rnd)
    {
        var sb = new StringBuilder();
        int lines = rnd.Next(1, 25);
        for (int i = 0; i < lines; i++)
        {
            // One line in three is indented by a tab, the others by 0 to 4 spaces, so levels jump
            // and dedent irregularly.
            sb.Append(rnd.Next(3) == 0 ? "\t" : new string(' ', rnd.Next(0, 5)));
            int words = rnd.Next(1, 3);
            // Joins one or two fragments; with two, the space follows only the first, since 0 + 1
            // < 2 holds and 1 + 1 < 2 does not.
            for (int w = 0; w < words; w++) sb.Append(Pieces[rnd.Next(Pieces.Length)]).Append(w + 1 < words ? " " : "");
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private static string Mutate(string text, System.Random rnd)
    {
        const string Noise = "«»\t\n :-[]{}\"'#&=|>^<0123456789aé☺♥";
        var sb = new StringBuilder(text);
        int n = rnd.Next(1, 6);
        // Makes 1 to 5 edits. The length test is needed because removals can empty the text, and
        // then no index would be valid.
        for (int i = 0; i < n && sb.Length > 0; i++)
        {
            int at = rnd.Next(sb.Length);
            switch (rnd.Next(4))
            {
                case 0: sb.Remove(at, 1); break;
                case 1: sb.Insert(at, Noise[rnd.Next(Noise.Length)]); break;
                case 2: sb[at] = Noise[rnd.Next(Noise.Length)]; break;
                default: // a copy of one line of the original, somewhere
                    var lines = text.Split('\n');
                    sb.Insert(at, lines[rnd.Next(lines.Length)] + "\n");
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Runs the document for a bounded number of frames on a watched task.</summary>
    private static void Play(ScenarioRig rig, TextWithFieldsScriptable doc, string what)
    {
        // The work runs on a task so that the test thread can give up on a frame that never
        // returns. Until then the test thread only waits, so the rig is not used from two threads
        // at once.
        var run = Task.Run(() =>
        {
            var player = new SceneObject("Fuzz").AddComponent<ScenarioPlayer>();
            player.SourceCode = doc;
            // Set before the first step, so that the TryStart below is what starts the script.
            player.InitOnStart = false;
            player.TryStart();
            player.CheckErrors(true);
            // A script may loop for good, so it gets at most 12 frames and fewer if it ends by
            // itself. The stop and one more step then let a running player finish before its
            // object is destroyed.
            for (int f = 0; f < 12 && player.IsPlaying(); f++) rig.Host.Step();
            player.TryStop();
            rig.Host.Step();
            EngineObject.DestroyImmediate(player.SceneObject);
        });
        Assert.True(run.Wait(TimeSpan.FromSeconds(5)), "stalled: " + what);
        if (run.Exception is { } e) throw new Xunit.Sdk.XunitException("threw " + e.InnerException + " for " + what);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_scripts_parse_and_run_without_escaping_errors_or_stalls(int seed)
    {
        using var rig = new ScenarioRig();
        var rnd = new System.Random(seed);
        // Seeds the engine's own generator as well, so that anything drawing from it during a run
        // repeats with the script.
        Engine.Random.InitState(seed);
        new SceneObject("Kid");
        for (int i = 0; i < 80; i++)
        {
            string script = RandomScript(rnd);
            // Field 0 leads to the Kid created above, field 1 to a name this test creates no
            // object for, and field 9 lies past the list.
            Play(rig, ScenarioRig.Document(script, "1☺Kid", "0☺Nobody"), script);
            // The timescale and fixedstep fragments change global time settings, which would
            // otherwise carry over into the next script.
            Time.TimeScale = 1;
            Time.FixedDeltaTime = 0.02f;
        }
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void Mutated_shipped_documents_fail_only_with_content_errors(int seed)
    {
        using var rig = new ScenarioRig();
        var content = global::Yamzo.Tests.ShippedContent.DefaultRoot;
        var files = Directory.EnumerateFiles(Path.Combine(content, "Resources"), "*" + ScenarioDocumentFile.Extension, SearchOption.AllDirectories).ToList();
        Assert.NotEmpty(files);
        var rnd = new System.Random(seed);
        int loaded = 0;
        for (int i = 0; i < 120; i++)
        {
            string text = Mutate(File.ReadAllText(files[rnd.Next(files.Count)]), rnd);
            TextWithFieldsScriptable doc;
            // ContentException is the one accepted way to refuse a text; another exception type
            // leaves the loop and fails the test.
            try
            {
                var root = ContentYaml.Parse(text, "fuzz.scenario.yaml");
                if (root is null) continue;
                doc = ScenarioDocumentFile.Read(root, "fuzz.scenario.yaml", "fuzz", loadAssets: false);
                // The findings are dropped on purpose: a document with reported problems still has
                // to run without throwing.
                _ = ScenarioDocumentFile.Check(doc, "fuzz.scenario.yaml");
            }
            catch (ContentException) { continue; }
            loaded++;
            Play(rig, doc, text);
        }
        // Guards against a hollow pass, where nearly all of the 120 texts are refused and the
        // player is hardly exercised.
        Assert.True(loaded > 10, $"only {loaded} mutations loaded: the mutations say little about running");
    }
}
