using System;
using System.Collections.Generic;
using System.Linq;
using System.Text;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote.Tests;
using Tiko.ToolKit.Scenario.Stage;
using Tiko.ToolKit.Scenario.TextWithFields;
using Tiko.ToolKit.Scenario.Utils;
using Xunit;

namespace Tiko.ToolKit.Scenario.Tests;

/// <summary>Records its words, with the frame it ran in, so tests see what a script did and when.</summary>
[Stage("rec")]
public sealed class StageRecord : Stage.Stage
{
    public static readonly List<(int Frame, string Text)> Log = new();

    public static Stage.Stage Create(Stage.Stage stage, ScenarioEntry source) => new StageRecord().Setup(stage, source);

    public override void Init(string commandName, string[] args)
    {
        Log.Add((Time.FrameCount, string.Join(" ", args)));
        IsFinished = true;
    }
}

/// <summary>A headless world with one scenario player and a log recorder.</summary>
internal sealed class ScenarioRig : IDisposable
{
    public readonly EngineTestHost Host;
    public readonly LogRecorder Logs = new();
    private readonly bool ownsHost;

    /// <summary>A rig over its own world, or over <paramref name="host"/> when a fixture made the world.</summary>
    public ScenarioRig(EngineTestHost? host = null)
    {
        ownsHost = host is null;
        Host = host ?? new EngineTestHost();
        StageRecord.Log.Clear();
    }

    public static TextWithFieldsScriptable Document(string script, params string[] objectPaths)
    {
        var lines = script.Replace("\r\n", "\n").Split('\n')
            .Select(l => (string?)l.Replace(ScenarioDocumentFile.FieldOpen, TextWithFields.TextWithFields.MetaStart)
                .Replace(ScenarioDocumentFile.FieldClose, TextWithFields.TextWithFields.MetaEnd)).ToArray();
        var objects = new SerializableObjectArray();
        objects.patches.AddRange(objectPaths);
        return new TextWithFieldsScriptable { Lines = lines, Objects = objects };
    }

    /// <summary>A player (not yet started: it starts on the next frame) over the script.</summary>
    public ScenarioPlayer Player(string script, string name = "Player", params string[] objectPaths)
    {
        var obj = new SceneObject(name);
        var player = obj.AddComponent<ScenarioPlayer>();
        player.SourceCode = Document(script, objectPaths);
        return player;
    }

    /// <summary>A player over the script, started now; object fields «&object=i» name the top-level objects given.</summary>
    public ScenarioPlayer Start(string script, params string[] objectNames)
    {
        var player = Player(script, "Player", System.Array.ConvertAll(objectNames, n => "1\u263A" + n));
        player.InitOnStart = false;
        Assert.True(player.TryStart());
        return player;
    }

    public List<string> Recorded => StageRecord.Log.Select(r => r.Text).ToList();

    /// <summary>Recorded words grouped by frame, frames relative to the first recording.</summary>
    public string Timeline()
    {
        if (StageRecord.Log.Count == 0) return "";
        int f0 = StageRecord.Log[0].Frame;
        return string.Join(" | ", StageRecord.Log.GroupBy(r => r.Frame).Select(g => (g.Key - f0) + ":" + string.Join(",", g.Select(r => r.Text))));
    }

    public bool Logged(LogLevel level, string part) => Logs.Has(level, part);

    public void Dispose()
    {
        Logs.Dispose();
        if (ownsHost) Host.Dispose();
    }
}

internal static class TreeDump
{
    /// <summary>Entries as text[children], siblings joined by ";".</summary>
    public static string Of(ScenarioEntry root)
    {
        var sb = new StringBuilder();
        Write(sb, root.Subentries);
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, List<ScenarioEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (i > 0) sb.Append(';');
            sb.Append(entries[i].ValueData);
            if (entries[i].SubentriesCount == 0) continue;
            sb.Append('[');
            Write(sb, entries[i].Subentries);
            sb.Append(']');
        }
    }
}
