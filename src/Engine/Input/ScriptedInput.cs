// Input by frame number, for tests and for replaying a path in the real program
// (--input-script FILE). A script is a YAML list of steps:
//   - { frame: 30, tap: [640, 360] }                      press at 30, release at 31
//   - { frame: 40, key: Space }                           down at 40, up at 41
//   - { frame: 50, hold: [100, 100], frames: 20 }         press for 20 frames
//   - { frame: 80, drag: { from: [100, 100], to: [400, 100], frames: 10 } }
//   - { frame: 90, path: [[100, 100], [300, 100], [100, 100]], frames: 20 }   a press moving along the points
//   - { frame: 95, keyHold: LeftArrow, frames: 30 }
//   - { frame: 99, back: true }                           the platform's back button
//   - { frame: 60, touch: { id: 1, from: [10, 10], to: [10, 200], frames: 8, pressure: 0.5, type: Stylus } }
//                                                         finger 1 down from 60, moving, lifted at 69
//   - { frame: 70, tilt: [0.5, 0, -1], frames: 10 }       the accelerometer reads this (in g)
// Positions are screen pixels from the lower-left corner. Scripted events are added on top of
// the wrapped source (the window's devices), so a replay and a person can both act.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Engine;

public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<int, RawInput>> steps = new();

    public ScriptedInput(IInputSource? inner = null) { Inner = inner; }

    public IInputSource? Inner { get; set; }

    /// <summary>The last frame any step acts on.</summary>
    public int LastFrame { get; private set; }

    public void Read(int frame, RawInput state)
    {
        Inner?.Read(frame, state);
        foreach (var s in steps) s(frame, state);
    }

    /// <summary>Press at <paramref name="frame"/>, held for <paramref name="frames"/> frames, then released.</summary>
    public ScriptedInput Hold(Vector2 position, int frame, int frames = 1, int button = 0)
    {
        Check(frame, frames);
        Touch(frame + frames);
        steps.Add((f, s) =>
        {
            if (f >= frame && f < frame + frames) { s.MousePosition = position; s.MouseButtons[button] = true; }
            else if (f == frame + frames) s.MousePosition = position;
        });
        return this;
    }

    public ScriptedInput Tap(Vector2 position, int frame) => Hold(position, frame, 1);

    /// <summary>Press at <paramref name="from"/> on <paramref name="frame"/>, move evenly to <paramref name="to"/> over
    /// <paramref name="frames"/> frames, release on the next.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int frame, int frames) => Path(new[] { from, to }, frame, frames);

    /// <summary>Press at the first of <paramref name="points"/> on <paramref name="frame"/>, move at an even speed along
    /// the line through them (a rub back and forth, a carry round a corner) over <paramref name="frames"/> frames, release
    /// on the next at the last point.</summary>
    public ScriptedInput Path(IReadOnlyList<Vector2> points, int frame, int frames)
    {
        Check(frame, frames);
        if (points.Count < 2) throw new ArgumentOutOfRangeException(nameof(points), points.Count, "A path has at least two points.");
        var line = new Vector2[points.Count];
        for (int i = 0; i < line.Length; i++) line[i] = points[i];
        var along = new float[line.Length];
        for (int i = 1; i < line.Length; i++) along[i] = along[i - 1] + Vector2.Distance(line[i - 1], line[i]);
        Touch(frame + frames + 1);
        steps.Add((f, s) =>
        {
            if (f < frame || f > frame + frames + 1) return;
            float t = Math.Clamp((f - frame) / (float)frames, 0f, 1f);
            s.MousePosition = PointAlong(line, along, t);
            if (f <= frame + frames) s.MouseButtons[0] = true;
        });
        return this;
    }

    /// <summary>The point a share <paramref name="t"/> of the way along the line (the first point when it has no length).</summary>
    private static Vector2 PointAlong(Vector2[] line, float[] along, float t)
    {
        float total = along[^1];
        if (total <= 0f) return line[0];
        float at = t * total;
        int i = 1;
        while (i < line.Length - 1 && along[i] < at) i++;
        float piece = along[i] - along[i - 1];
        return piece <= 0f ? line[i] : Vector2.Lerp(line[i - 1], line[i], (at - along[i - 1]) / piece);
    }

    /// <summary>Finger <paramref name="id"/> (a touch screen's, not the mouse) lands at <paramref name="from"/> on
    /// <paramref name="frame"/>, moves evenly to <paramref name="to"/> over <paramref name="frames"/> frames, lifts on the next.
    /// A stylus contact reports pressure and angles.</summary>
    public ScriptedInput Finger(int id, Vector2 from, Vector2 to, int frame, int frames = 1, float pressure = 1f,
        TouchType type = TouchType.Direct, float altitude = RawFinger.Upright, float azimuth = 0f)
    {
        Check(frame, frames);
        if (id < 0) throw new ArgumentOutOfRangeException(nameof(id), id, "Finger ids are zero or more.");
        if (!float.IsFinite(pressure) || pressure < 0f) throw new ArgumentOutOfRangeException(nameof(pressure), pressure, "Pressure is zero or more.");
        Touch(frame + frames);
        int last = frames > 1 ? frames - 1 : 1;
        steps.Add((f, s) =>
        {
            if (f < frame || f >= frame + frames) return;
            var pos = frames == 1 ? to : Vector2.Lerp(from, to, (f - frame) / (float)last);
            s.Fingers.Add(new RawFinger(id, pos, pressure, type, altitude, azimuth));
            if (type == TouchType.Stylus) s.PressureSupported = true;
        });
        return this;
    }

    /// <summary>The accelerometer reads <paramref name="acceleration"/> (g) for <paramref name="frames"/> frames.</summary>
    public ScriptedInput Tilt(Vector3 acceleration, int frame, int frames = 1)
    {
        Check(frame, frames);
        Touch(frame + frames);
        steps.Add((f, s) => { if (f >= frame && f < frame + frames) s.Acceleration = acceleration; });
        return this;
    }

    public ScriptedInput Key(KeyCode key, int frame, int frames = 1)
    {
        Check(frame, frames);
        Touch(frame + frames);
        steps.Add((f, s) => { if (f >= frame && f < frame + frames) s.KeysHeld.Add(key); });
        return this;
    }

    public ScriptedInput Back(int frame)
    {
        Check(frame, 1);
        Touch(frame);
        steps.Add((f, s) => { if (f == frame) s.BackRequested = true; });
        return this;
    }

    public void Clear()
    {
        steps.Clear();
        LastFrame = 0;
    }

    private void Touch(int frame) => LastFrame = Math.Max(LastFrame, frame);

    private static void Check(int frame, int frames)
    {
        if (frame < 1) throw new ArgumentOutOfRangeException(nameof(frame), frame, "Frames count from 1.");
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A step lasts at least one frame.");
    }

    /// <summary>Reads a script file; errors name the file and line.</summary>
    public static ScriptedInput Load(string path, IInputSource? inner = null)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the input script: {e.Message}", e);
        }
        return Parse(text, path, inner);
    }

    public static ScriptedInput Parse(string text, string fileName = "input script", IInputSource? inner = null)
    {
        var script = new ScriptedInput(inner);
        YamlNode? root;
        try { root = ContentYaml.Parse(text, fileName); }
        catch (ContentException e) { throw new InvalidDataException(e.Message, e); }
        if (root is null) return script;
        if (root is not YamlSequenceNode list)
            throw Error(fileName, root, "an input script is a list of steps");
        foreach (var node in list)
        {
            if (node is not YamlMappingNode step) throw Error(fileName, node, "each step is a map such as { frame: 10, tap: [100, 200] }");
            int frame = Int(fileName, Get(fileName, step, "frame"));
            int frames = step.Children.TryGetValue(new YamlScalarNode("frames"), out var fn) ? Int(fileName, fn) : 1;
            try
            {
                if (step.Children.TryGetValue(new YamlScalarNode("tap"), out var tap)) script.Tap(Vec(fileName, tap), frame);
                else if (step.Children.TryGetValue(new YamlScalarNode("hold"), out var hold)) script.Hold(Vec(fileName, hold), frame, frames);
                else if (step.Children.TryGetValue(new YamlScalarNode("drag"), out var dragNode) && dragNode is YamlMappingNode drag)
                {
                    int dragFrames = drag.Children.TryGetValue(new YamlScalarNode("frames"), out var df) ? Int(fileName, df) : frames;
                    script.Drag(Vec(fileName, Get(fileName, drag, "from")), Vec(fileName, Get(fileName, drag, "to")), frame, dragFrames);
                }
                else if (step.Children.TryGetValue(new YamlScalarNode("path"), out var pathNode))
                {
                    if (pathNode is not YamlSequenceNode { Children.Count: >= 2 } path) throw Error(fileName, pathNode, "a path is a list of at least two positions [[x, y], [x, y]]");
                    script.Path(path.Children.Select(n => Vec(fileName, n)).ToList(), frame, frames);
                }
                else if (step.Children.TryGetValue(new YamlScalarNode("key"), out var key)) script.Key(KeyOf(fileName, key), frame, 1);
                else if (step.Children.TryGetValue(new YamlScalarNode("keyHold"), out var keyHold)) script.Key(KeyOf(fileName, keyHold), frame, frames);
                else if (step.Children.ContainsKey(new YamlScalarNode("back"))) script.Back(frame);
                else if (step.Children.TryGetValue(new YamlScalarNode("touch"), out var touchNode))
                {
                    if (touchNode is not YamlMappingNode touch) throw Error(fileName, touchNode, "a touch is a map such as { id: 1, from: [0, 0], to: [0, 100], frames: 5 }");
                    int id = touch.Children.TryGetValue(new YamlScalarNode("id"), out var idn) ? Int(fileName, idn) : 0;
                    var from = Vec(fileName, Get(fileName, touch, "from"));
                    var to = touch.Children.TryGetValue(new YamlScalarNode("to"), out var ton) ? Vec(fileName, ton) : from;
                    int touchFrames = touch.Children.TryGetValue(new YamlScalarNode("frames"), out var tf) ? Int(fileName, tf) : frames;
                    float pressure = touch.Children.TryGetValue(new YamlScalarNode("pressure"), out var pn) ? Float(fileName, pn) : 1f;
                    var type = TouchType.Direct;
                    if (touch.Children.TryGetValue(new YamlScalarNode("type"), out var tn)
                        && !(tn is YamlScalarNode { Value: { } tv } && Enum.TryParse(tv, true, out type) && !int.TryParse(tv, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)))
                        throw Error(fileName, tn, "a touch type is Direct, Indirect or Stylus");
                    script.Finger(id, from, to, frame, touchFrames, pressure, type);
                }
                else if (step.Children.TryGetValue(new YamlScalarNode("tilt"), out var tilt))
                {
                    if (tilt is not YamlSequenceNode { Children.Count: 3 } t3) throw Error(fileName, tilt, "a tilt is [x, y, z] in g");
                    script.Tilt(new Vector3(Float(fileName, t3[0]), Float(fileName, t3[1]), Float(fileName, t3[2])), frame, frames);
                }
                else throw Error(fileName, step, "a step needs one of tap, hold, drag, path, key, keyHold, back, touch, tilt");
            }
            catch (ArgumentOutOfRangeException e) { throw Error(fileName, step, e.Message.Split('\n')[0]); }
        }
        return script;
    }

    private static YamlNode Get(string file, YamlMappingNode map, string key) =>
        map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : throw Error(file, map, $"missing '{key}'");

    private static int Int(string file, YamlNode n) =>
        n is YamlScalarNode { Value: { } v } && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : throw Error(file, n, "expected a whole number");

    private static float Float(string file, YamlNode n) =>
        n is YamlScalarNode { Value: { } v } && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : throw Error(file, n, "expected a number");

    private static Vector2 Vec(string file, YamlNode n) =>
        n is YamlSequenceNode { Children.Count: 2 } s ? new Vector2(Float(file, s[0]), Float(file, s[1])) : throw Error(file, n, "expected a position [x, y]");

    private static KeyCode KeyOf(string file, YamlNode n) =>
        n is YamlScalarNode { Value: { } v } && Enum.TryParse<KeyCode>(v, true, out var k) && !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out _) ? k : throw Error(file, n, $"unknown key '{(n as YamlScalarNode)?.Value}'");

    private static InvalidDataException Error(string file, YamlNode n, string message) =>
        new($"{file}:{n.Start.Line}: {message}");
}
