// --control: a window test's view into the running program, and its finger. Commands come one a
// line on standard input and are answered in order on standard output, one line each:
// "control: {json}". They run on the loop's thread before a frame's input is read, so an answer
// describes the state after the last frame and an input step starts on the next one.
//   state                    frame, time, loaded scenes and the active one, the interface language,
//                            frames drawn and frames left as they were (a window)
//   find PATH                active objects whose hierarchy path ends with PATH ("Root/Plate", "HAND";
//                            "*" stands for any one name: "CurIconsHolder/*")
//   global NAME              a global variable of the state machines (objects as in find)
//   fsm PATH                 the active state of each machine on the first object found, and how many states it
//                            has entered so far
//   clips                    the sounds started since the last "clips" (clip, group, and the resource
//                            path of a built-in clip)
//   tap X Y                  a press at the next frame, released after two frames
//   hold X Y FRAMES          a press held for FRAMES frames
//   hold X Y FRAMES at T     the same, from the frame after the first whose time (the state's) reaches T: a press
//                            timed by the program's clock, whatever the round trips of a busy machine
//   hold X Y FRAMES if PATH  the same, only when an object at PATH is found now (answers "held": true or false): a
//                            press meant for something that shows, never one that lands after it went
//   drag X0 Y0 X1 Y1 FRAMES  a press moving evenly over FRAMES frames, released on the next
//   path FRAMES X0 Y0 X1 Y1 [X Y ...]  a press moving at an even speed along the points over FRAMES frames,
//                            released on the next (a rub, a carry round a corner)
//   key NAME [FRAMES]        a key held (KeyCode names)
//   back                     the platform's back button
//   finish                   ends the running game as the game itself does ("Roror/FinishGame"): its fanfares follow
//   shot FILE                a PNG of this frame's picture (needs the window)
//   look PATH FILE           the same, and FILE.json with the objects at PATH (as find) as that very frame drew them,
//                            written just after the picture: positions read in the look that shows them; PATH may
//                            name several paths joined by "|" ("Saucer|Planets/*"), whose objects all come from that
//                            one frame
//   quit                     ends the program as the window's close would
// Positions are the engine's screen pixels, from the window's lower-left corner; an object's
// "screen" is its position as the camera that draws it shows it, "rect" the screen box of what it
// draws (renderers, colliders or its canvas rectangle), null when it draws nothing; "alpha" the
// opacity its own renderer draws with, where it has one; "text" what its text shows, where it has one.
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Threading;
using Engine;
using Engine.StateMachines;
using Engine.UI;

namespace Yamzo.Desktop;

public sealed class ControlChannel
{
    private readonly ConcurrentQueue<string> commands = new();
    private readonly ScriptedInput input;
    private readonly TextWriter output;
    private int clipsSeen;
    // Presses waiting for their time: where, for how many frames, and from when.
    private readonly List<(Vector2 At, int Frames, float Time)> timed = new();

    public ControlChannel(ScriptedInput input, TextWriter output)
    {
        this.input = input;
        this.output = output;
        AudioStartLog.Enabled = true;
    }

    /// <summary>Set when a "quit" came: the loop ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Reads <paramref name="reader"/> on a thread of its own until it ends.</summary>
    public void Listen(TextReader reader)
    {
        var thread = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = reader.ReadLine()) is not null) commands.Enqueue(line);
            }
            catch (IOException) { }
            catch (ObjectDisposedException) { }
        }) { IsBackground = true, Name = "control input" };
        thread.Start();
    }

    public void Enqueue(string command) => commands.Enqueue(command);

    /// <summary>Runs the commands that came since the last frame; a screenshot asked for is taken at this frame's end.</summary>
    public void RunPending()
    {
        for (int i = timed.Count - 1; i >= 0; i--)
        {
            var (at, frames, time) = timed[i];
            if (Time.RealtimeSinceStartup < time) continue;
            input.Hold(at, Time.FrameCount + 1, frames);
            timed.RemoveAt(i);
        }
        while (commands.TryDequeue(out var line))
        {
            if (string.IsNullOrWhiteSpace(line)) continue;
            string answer;
            try { answer = Run(line.Trim()); }
            catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException)
            {
                answer = Json(w => w.WriteString("error", e.Message));
            }
            lock (output)
            {
                output.WriteLine("control: " + answer);
                output.Flush();
            }
        }
    }

    private string Run(string line)
    {
        var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string Rest() => line.Substring(words[0].Length).Trim();
        int next = Time.FrameCount + 1;
        switch (words[0])
        {
            case "state": return State();
            case "find": return Json(w => { w.WritePropertyName("objects"); WriteObjects(w, Find(Need(Rest(), "find needs a path"))); });
            case "global": return Global(Need(Rest(), "global needs a name"));
            case "fsm": return Machines(Need(Rest(), "fsm needs a path"));
            case "clips": return Clips();
            case "tap":
                input.Hold(Point(words, 1), next, 2);
                return Scheduled(next, next + 2);
            case "hold":
            {
                int frames = Int(words, 3);
                if (words.Length > 4 && words[4] == "if")
                {
                    if (words.Length < 6) throw new FormatException("'hold' takes 'if' and a path after its frames");
                    bool shows = Find(line[(line.IndexOf(" if ", StringComparison.Ordinal) + 4)..].Trim()).Count > 0;
                    if (shows) input.Hold(Point(words, 1), next, frames);
                    return Json(w =>
                    {
                        w.WriteBoolean("held", shows);
                        if (shows) { w.WriteNumber("from", next); w.WriteNumber("until", next + frames); }
                    });
                }
                if (words.Length > 4)
                {
                    if (words[4] != "at" || words.Length != 6
                        || !float.TryParse(words[5], NumberStyles.Float, CultureInfo.InvariantCulture, out float time) || !float.IsFinite(time))
                        throw new FormatException("'hold' takes 'at' and a time in seconds after its frames");
                    timed.Add((Point(words, 1), frames, time));
                    return Json(w => w.WriteNumber("at", time));
                }
                input.Hold(Point(words, 1), next, frames);
                return Scheduled(next, next + frames);
            }
            case "drag":
            {
                int frames = Int(words, 5);
                input.Drag(Point(words, 1), Point(words, 3), next, frames);
                return Scheduled(next, next + frames + 1);
            }
            case "path":
            {
                int frames = Int(words, 1);
                if (words.Length < 6 || words.Length % 2 != 0) throw new FormatException("'path' needs at least two screen points x y after its frames");
                var points = new List<Vector2>();
                for (int at = 2; at < words.Length; at += 2) points.Add(Point(words, at));
                input.Path(points, next, frames);
                return Scheduled(next, next + frames + 1);
            }
            case "key":
            {
                if (words.Length < 2 || !Enum.TryParse<KeyCode>(words[1], true, out var key) || int.TryParse(words[1], out _))
                    throw new FormatException($"key needs a key name, not '{(words.Length > 1 ? words[1] : "")}'");
                int frames = words.Length > 2 ? Int(words, 2) : 2;
                input.Key(key, next, frames);
                return Scheduled(next, next + frames);
            }
            case "back":
                input.Back(next);
                return Scheduled(next, next);
            case "finish":
                Zoriri.Infrastructure.SceneInfo.GameFinish.FinishCurrentGame();
                return Json(w => w.WriteString("finish", Zoriri.Infrastructure.SceneInfo.GameFinish.FinishGameEvent));
            case "shot":
            {
                var file = Need(Rest(), "shot needs a file name");
                Screenshot.CaptureAtEndOfFrame(file, _ => { });
                return Json(w => w.WriteString("shot", file));
            }
            case "look":
            {
                if (words.Length < 3) throw new FormatException("look needs a path and a file name");
                string path = words[1], file = Rest()[path.Length..].Trim();
                // Found in the end-of-frame phase, just after the picture was read from the frame: nothing has moved.
                Screenshot.CaptureAtEndOfFrame(file, _ => WriteLook(file + ".json", path));
                return Json(w => w.WriteString("look", file));
            }
            case "quit":
                QuitRequested = true;
                return Json(w => w.WriteBoolean("quit", true));
            default: throw new FormatException($"unknown command '{words[0]}'");
        }
    }

    private static string Need(string value, string message) => value.Length > 0 ? value : throw new FormatException(message);

    private static int Int(string[] words, int at)
    {
        if (words.Length <= at || !int.TryParse(words[at], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 1)
            throw new FormatException($"'{words[0]}' needs a whole number of frames of at least 1 at place {at}");
        return n;
    }

    private static Vector2 Point(string[] words, int at)
    {
        if (words.Length <= at + 1
            || !float.TryParse(words[at], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(words[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
            throw new FormatException($"'{words[0]}' needs a screen point x y at place {at}");
        return new Vector2(x, y);
    }

    private static string Scheduled(int from, int until) => Json(w => { w.WriteNumber("from", from); w.WriteNumber("until", until); });

    private static string State() => Json(w =>
    {
        w.WriteNumber("frame", Time.FrameCount);
        w.WriteNumber("time", MathF.Round(Time.RealtimeSinceStartup, 3));
        w.WriteString("active", SceneManager.GetActiveScene().Name);
        w.WriteStartArray("scenes");
        for (int i = 0; i < SceneManager.SceneCount; i++) w.WriteStringValue(SceneManager.GetSceneAt(i).Name);
        w.WriteEndArray();
        w.WriteNumber("screen", Screen.Width);
        w.WriteNumber("screenHeight", Screen.Height);
        // Frames drawn and frames whose picture stayed as it was (a window drawing on demand).
        if (Graphics.Device is OnDemandDevice onDemand)
        {
            w.WriteNumber("framesDrawn", onDemand.FramesDrawn);
            w.WriteNumber("framesReused", onDemand.FramesReused);
            w.WriteNumber("framesPartial", onDemand.FramesPartial);
            w.WriteNumber("framesOverKeptCopy", onDemand.FramesOverUnderlay);
        }
        // The rate the loop runs at: the full one while the child acts, the idle one while only idle motion moves.
        w.WriteNumber("fps", FrameRate.CurrentFps);
        // Read only once the application state has its language: asking must not decide it.
        if (EngineObject.FindObjectOfType<Tiko.ToolKit.State.AppState>() is { } app && app.IsAlive() && app.HasLanguage) w.WriteString("lang", app.currentLangStr);
    });

    private string Clips()
    {
        var log = AudioStartLog.Entries;
        int total = AudioStartLog.Total;
        // The log keeps only its newest entries: a reader that fell behind says so.
        int first = Math.Max(clipsSeen, total - log.Count);
        bool lost = first > clipsSeen;
        clipsSeen = total;
        return Json(w =>
        {
            w.WriteBoolean("lost", lost);
            w.WriteStartArray("clips");
            for (int i = first; i < total; i++)
            {
                var e = log[i - (total - log.Count)];
                w.WriteStartObject();
                w.WriteString("clip", e.Clip);
                w.WriteString("group", e.Group);
                w.WriteNumber("frame", e.Frame);
                w.WriteNumber("time", e.Time);
                if (e.Path is not null) w.WriteString("path", e.Path);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    private static string Global(string name)
    {
        var v = FsmVariables.Global.Find(name);
        return Json(w =>
        {
            w.WriteBoolean("found", v is not null);
            if (v is null) return;
            w.WriteString("kind", v.Kind.ToString());
            w.WritePropertyName("value");
            switch (v.RawValue)
            {
                case null: w.WriteNullValue(); break;
                case SceneObject so: WriteObject(w, so); break;
                case Component c: WriteObject(w, c.SceneObject); break;
                case bool b: w.WriteBooleanValue(b); break;
                case int i: w.WriteNumberValue(i); break;
                case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                case Vector2 p: WriteVector(w, p.X, p.Y); break;
                case Vector3 p: WriteVector(w, p.X, p.Y, p.Z); break;
                case EngineObject o: w.WriteStringValue(o.IsAlive() ? o.Name : null); break;
                case var other: w.WriteStringValue(Convert.ToString(other, CultureInfo.InvariantCulture)); break;
            }
        });
    }

    private static string Machines(string path)
    {
        var found = Find(path);
        return Json(w =>
        {
            w.WriteBoolean("found", found.Count > 0);
            w.WriteStartArray("machines");
            if (found.Count > 0)
                foreach (var m in found[0].GetComponents<FsmComponent>())
                {
                    w.WriteStartObject();
                    w.WriteString("name", m.FsmName);
                    w.WriteString("state", m.ActiveStateName);
                    w.WriteNumber("entered", m.StatesEntered);
                    w.WriteBoolean("enabled", m.Enabled);
                    w.WriteEndObject();
                }
            w.WriteEndArray();
        });
    }

    /// <summary>Active objects of every loaded scene (and the survivors) whose path ends with <paramref name="path"/>.</summary>
    public static List<SceneObject> Find(string path)
    {
        var found = new List<SceneObject>();
        var roots = new List<SceneObject>();
        var scenes = new List<Scene>();
        for (int i = 0; i < SceneManager.SceneCount; i++) scenes.Add(SceneManager.GetSceneAt(i));
        if (SceneManager.SurvivorScene is { } survivors) scenes.Add(survivors);
        foreach (var scene in scenes)
        {
            scene.GetRootObjects(roots);
            foreach (var root in roots) Collect(root.Transform, path, found);
        }
        return found;
    }

    private static void Collect(Transform t, string path, List<SceneObject> found)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (PathEndsWith(t, path)) found.Add(t.SceneObject);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), path, found);
    }

    private static bool PathEndsWith(Transform t, string path)
    {
        var parts = path.Split('/');
        var at = t;
        for (int i = parts.Length - 1; i >= 0; i--)
        {
            if (at is null || (parts[i] != "*" && !string.Equals(at.SceneObject.Name, parts[i], StringComparison.Ordinal))) return false;
            at = at.Parent;
        }
        return true;
    }

    private static void WriteLook(string file, string path)
    {
        var objects = new List<SceneObject>();
        foreach (var one in path.Split('|', StringSplitOptions.RemoveEmptyEntries))
            foreach (var o in Find(one))
                if (!objects.Contains(o)) objects.Add(o);
        var text = Json(w => { w.WritePropertyName("objects"); WriteObjects(w, objects); });
        var part = file + ".part";
        File.WriteAllText(part, text);
        File.Move(part, file, overwrite: true);
    }

    private static void WriteObjects(Utf8JsonWriter w, List<SceneObject> objects)
    {
        w.WriteStartArray();
        foreach (var o in objects) WriteObject(w, o);
        w.WriteEndArray();
    }

    private static void WriteObject(Utf8JsonWriter w, SceneObject o)
    {
        if (!o.IsAlive()) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteString("path", PathOf(o.Transform));
        w.WriteString("scene", o.Scene?.Name);
        w.WriteBoolean("active", o.ActiveInHierarchy);
        var p = ScreenGeometry.ScreenPoint(o);
        if (p is { } s) WriteVector(w, "screen", s.X, s.Y); else w.WriteNull("screen");
        if (o.GetComponent<Renderer>() is { } own && own.Enabled)
            w.WriteNumber("alpha", MathF.Round((own is SpriteRenderer sprite ? sprite.Color.A : 1f) * ColourAlpha(own), 3));
        var r = ScreenGeometry.ScreenRect(o);
        if (r is { } box) { w.WritePropertyName("rect"); WriteVector(w, box.XMin, box.YMin, box.XMax, box.YMax); }
        else w.WriteNull("rect");
        if (o.GetComponent<TextMesh>() is { } label) w.WriteString("text", label.Text);
        w.WriteEndObject();
    }

    /// <summary>The alpha of the "_Color" the renderer draws with: its property block's when that sets one (a fade that
    /// leaves the shared material alone), else its material's.</summary>
    private static float ColourAlpha(Renderer r)
    {
        if (r.HasPropertyBlock)
        {
            var block = new MaterialPropertyBlock();
            r.GetPropertyBlock(block);
            if (block.HasValue("_Color")) return block.GetColor("_Color").A;
        }
        return r.SharedMaterial?.Color.A ?? 1f;
    }

    private static string PathOf(Transform t)
    {
        var sb = new StringBuilder(t.SceneObject.Name);
        for (var p = t.Parent; p is not null; p = p.Parent) sb.Insert(0, p.SceneObject.Name + "/");
        return sb.ToString();
    }

    private static void WriteVector(Utf8JsonWriter w, string name, params float[] values)
    {
        w.WritePropertyName(name);
        WriteVector(w, values);
    }

    private static void WriteVector(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) w.WriteNumberValue(float.IsFinite(v) ? MathF.Round(v, 2) : 0f);
        w.WriteEndArray();
    }

    private static string Json(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
