// The owner of one water line: builds its pipes in flow order when the scene starts, moves the
// head of the water along it every frame (by itself at FlowSpeed, or inside a manual segment only
// as far as the child drags it), fires the progress events the head passes and animates the water
// texture of every pipe. Progress is the length of line, in scene units, from the start of the
// starting pipe. The three copies (kit, Zoriri, series 4) share this class; the flow is in
// PipeSystemCore.Flow.cs and the events in PipeSystemCore.Events.cs.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Tiko.ToolKit.Extensions.Code;
using Tiko.ToolKit.Utilities.ScreenMetrics;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

/// <summary>What every pipe system shares whatever its pipes: the event record, so that listeners of all copies
/// receive one type on the message bus.</summary>
public abstract class PipeSystemBase : Behaviour
{
    /// <summary>A mark along the line: named events tell the scene, nameless ones bound the manual segments.</summary>
    public sealed class ProgressEvent
    {
        public string? name;
        public float progress;
        public bool isOn;
        public bool isOff;

        public override string ToString() =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "({0} {1})", progress.ToString("G", System.Globalization.CultureInfo.InvariantCulture), (isOn ? "<" : "") + name + (isOff ? ">" : ""));
    }

    /// <summary>The message type of a class's progress events: its name, "_" and the record's name.</summary>
    protected static string EventTypeOf(Type system) => system.Name + "_" + nameof(ProgressEvent);
}

public abstract partial class PipeSystemCore<TPipe> : PipeSystemBase where TPipe : PipeSegment
{
    public TPipe? StartingPipe;
    public float PipeProgress;
    public bool StopFlow;
    public bool AutoManualSegment = true;
    public List<TPipe> pipes = new();
    private float totalLength;
    private List<ProgressEvent> progressEvents = new();
    public string[] ProgressEventsInfo = Array.Empty<string>();
    public bool SpatialResolutionInMm = true;
    public float SpatialResolution = 2f;
    public float InflationLength = 100f;
    public float InflationLengthBallon = 10f;
    public float ManualStartOffset = 10f;
    public float ManualFinishOffset = -10f;
    public float WaveAmpl = 1f;
    public float WaveFreq = 1f;
    public float FlowSpeed = 100f;
    public float InteractionRadius = 50f;
    /// <summary>A finger already down takes the head when its way between two frames passes within
    /// <see cref="InteractionRadius"/> of it, not only when it goes down there (a rub begun elsewhere on the line).</summary>
    public bool GrabOnTheWay;
    /// <summary>Above 0, a scrub: while the finger is held within <see cref="InteractionRadius"/> of the line, every bit of
    /// its way, whatever its direction, carries the head forward by this share of its length. Rubbing to and fro or round
    /// in circles then runs the water on and never draws it back. 0: the head follows the finger along the line.</summary>
    public float RubRate;
    public float LossRadiusScale = 1.5f;
    public float RetreatDelay = 1f;
    public float RetreatSpeed = 50f;
    public bool forceBrodcastFSM = true;
    public bool ManualFlow;
    public float ManualMin = -1f;
    public float ManualMax = -1f;
    public bool ManualHold;
    public float ManualHoldTime;
    public Vector2 PrevMousePos;
    public bool MousePosInitialized;
    public float PrevProgress;
    public int NextEventID;
    public float PipeColorization;
    public Color WaterColorTint = Color.White;
    public float WaterTexScale = 20f;
    public float WaterTexFPS = 15f;
    public string WaterTexPath = "";
    public Material? WaterMaterial;
    public Texture2D[] water_frames = Array.Empty<Texture2D>();
    public int water_frame_id;
    public float water_frame_next_time = -1f;

    private float lookup;
    private Func<TPipe, float>? rangeMetric;
    private Func<Vector4, float>? pointMetric;

    public float TotalLength { get => totalLength; set => totalLength = value; }

    public List<ProgressEvent> ProgressEvents { get => progressEvents; set => progressEvents = value ?? new List<ProgressEvent>(); }

    /// <summary>The message type this class publishes its named events under.</summary>
    protected abstract string EventType { get; }

    public float ActualSpatialResolution => SpatialResolutionInMm ? SpatialResolution * PlatformUtils.PixelsPerCm / 10f : SpatialResolution;

    /// <summary>The current water frame; none while the folder holds no frame.</summary>
    public Texture2D? current_tex => water_frames.Length == 0 ? null : water_frames[Math.Clamp(water_frame_id, 0, water_frames.Length - 1)];

    /// <summary>All textures of the built-in resource folder, in the loader's order.</summary>
    public static Texture2D[] LoadFrames(string path, bool compress) => Resources.LoadAll<Texture2D>(path ?? "");

    protected override void Awake()
    {
        water_frames = LoadFrames(WaterTexPath, false);
        ParseProgressEvents();
    }

    protected override void Start()
    {
        InitPipeLine();
        UpdateWaterFrames();
    }

    protected override void Update()
    {
        UpdateFlow();
        UpdateWaterFrames();
    }

    public void InitPipeLine()
    {
        var pipe = StartingPipe;
        if (!pipe.IsAlive()) return;
        double length = 0;
        var last = Vector3.Zero;
        // A line that loops back on itself ends where it would enter a pipe a second time.
        while (pipe.IsAlive() && !pipes.Contains(pipe!))
        {
            pipes.Add(pipe!);
            if (!pipe!.WaterMaterial.IsAlive()) pipe.WaterMaterial = WaterMaterial;
            pipe.Build(ActualSpatialResolution, ref length, ref last);
            if (pipe.isBallon && AutoManualSegment)
            {
                AddProgressEvent(pipe.ManualSegmentStart + pipe.ManualStartOffset + ManualStartOffset, false, true, null);
                AddProgressEvent(pipe.ManualSegmentFinish + pipe.ManualFinishOffset + ManualFinishOffset, true, false, null);
            }
            var exit = pipe.flow_direction == 0 ? null : pipe.flowEnd1;
            pipe = exit is { Linked: true } ? exit.pipe as TPipe : null;
        }
        TotalLength = (float)length;
        progressEvents.Sort((a, b) => a.progress.CompareTo(b.progress));
    }

    public Vector3 PointAtProgress(float progress)
    {
        int i = 0;
        return PointAtProgress(progress, ref i);
    }

    /// <summary>The scene x, y of the line at a progress and, as z, the water radius there; the segment search starts at
    /// <paramref name="i"/>, which receives the segment used. Without a line: the origin.</summary>
    public Vector3 PointAtProgress(float progress, ref int i)
    {
        if (pipes.Count == 0) return Vector3.Zero;
        // The metrics are made once and read the progress from a field: the drag walk calls this often each frame.
        lookup = progress;
        var found = pipes.FindMinimum(i, rangeMetric ??= p => RangeDistance(p, lookup));
        i = found.Index;
        var pipe = pipes[i];
        var points = pipe.path_points;
        int n = points.Count;
        float min = pipe.ProgressMin, max = pipe.ProgressMax;
        float k = max - min > float.Epsilon ? 1f / (max - min) : 1f;
        float t = Math.Clamp((progress - min) * k, 0f, 1f);
        int start = (int)Math.Round(t * (n - 1), MidpointRounding.ToEven);
        int j = points.FindMinimum(start, pointMetric ??= p => Math.Abs(lookup - p.W)).Index;
        int a, b;
        if (points[j].W <= progress) { a = j; b = Math.Min(j + 1, n - 1); }
        else { a = Math.Max(j - 1, 0); b = j; }
        Vector4 pa = points[a], pb = points[b];
        float dw = pb.W - pa.W;
        float u = Math.Clamp((progress - pa.W) * (dw > float.Epsilon ? 1f / dw : 1f), 0f, 1f);
        var world = pipe.Transform.TransformPoint(new Vector3(pa.X + (pb.X - pa.X) * u, pa.Y + (pb.Y - pa.Y) * u, 0f));
        float r = pa.Z + (pb.Z - pa.Z) * u;
        return new Vector3(world.X, world.Y, Math.Abs(r));
    }

    private static float RangeDistance(TPipe pipe, float progress)
    {
        float min = pipe.ProgressMin, max = pipe.ProgressMax;
        return progress < min ? min - progress : progress > max ? progress - max : 0f;
    }

    public void UpdateWaterFrames()
    {
        float now = Time.Now;
        float phase = now * WaveFreq;
        phase -= MathF.Floor(phase);
        var tex = current_tex;
        foreach (var pipe in pipes)
        {
            SetWaterParams(pipe, tex);
            pipe.SetPipeColorization(PipeColorization);
            pipe.SetWave(WaveAmpl, phase * 2f * MathF.PI);
            pipe.SetAbsoluteProgress(PipeProgress, pipe.isBallon ? InflationLengthBallon : InflationLength);
        }
        // No frames, nothing to advance: the pipes draw without a water texture.
        if (now > water_frame_next_time && water_frames.Length > 0)
        {
            water_frame_id = (water_frame_id + 1) % water_frames.Length;
            water_frame_next_time = now + 1f / WaterTexFPS;
        }
    }

    /// <summary>The water look of one pipe (the series-4 copy adds its colour adjustment).</summary>
    protected virtual void SetWaterParams(TPipe pipe, Texture? frame) => pipe.SetWaterParams(frame, WaterTexScale, WaterColorTint);
}
