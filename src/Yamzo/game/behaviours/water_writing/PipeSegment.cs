// One pipe of a letter-shaped water line: its two ends and what they are linked to, the flow
// direction, the centre line (path points whose w is the progress of the water front there) and
// the material that draws its water. A tube is a skinned mesh of rows of seven vertices between
// two bones; a balloon is a track of drop points drawn as small quads, the kind the child drags.
// The two pipes (Pipe, YZ4_Pipe) differ only in the hooks at the bottom.
// The build lives in PipeSegment.Build.cs, the links in PipeSegment.Connections.cs.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Tiko.ToolKit.GameSystems.WaterWriting;

public abstract partial class PipeSegment : Behaviour
{
    /// <summary>One end of a pipe and the end of another pipe it is linked to.</summary>
    [Serializable]
    public sealed class PipeEnd
    {
        public int id;
        public Transform? tfm;
        public float dropScale;
        public float dropSize;
        public PipeSegment? pipe;
        public int side = -1;
        public bool free = true;
        public float inflation;

        public void Reset(int id)
        {
            this.id = id;
            tfm = null;
            pipe = null;
            dropScale = 0f;
            dropSize = 0f;
            side = 0;
            free = true;
        }

        public static PipeEnd Reset(PipeEnd? pipe_end, int id)
        {
            pipe_end ??= new PipeEnd();
            pipe_end.Reset(id);
            return pipe_end;
        }

        /// <summary>The partner end (end `side` of `pipe`), none when not linked.</summary>
        public PipeEnd? GetEnd() => pipe.IsAlive() && side is 0 or 1 ? pipe!.GetEnd(side) : null;

        internal bool Linked => pipe.IsAlive();
    }

    public PipeEnd? end0;
    public PipeEnd? end1;
    public bool isBallon;
    public bool isLinear;
    public Vector3[] drops_data = Array.Empty<Vector3>();
    public bool BakeVertices = true;
    public float InflationScale = 1f;
    public Material? WaterMaterial;
    public float WaterZOffset = 1f;
    public bool AutoManualSegment = true;
    public float ManualSegmentStart = -1f;
    public float ManualSegmentFinish = -1f;
    public float ManualStartOffset;
    public float ManualFinishOffset;
    public int flow_direction;
    public float final_distance;
    public List<Vector4> path_points = new();
    private bool exclude_first_point;
    private bool exclude_last_point;
    private List<Vector4> simplified_points = new();
    private SceneObject? water_drops_obj;
    private Material? ActiveMaterial;

    private static readonly int FillAmountId = Shader.PropertyToID("_FillAmount");
    private static readonly int FillFadeId = Shader.PropertyToID("_FillFade");
    private static readonly int WaterTexId = Shader.PropertyToID("_WaterTex");
    private static readonly int WaterTexStId = Shader.PropertyToID("_WaterTex_ST");
    private static readonly int ColorizationId = Shader.PropertyToID("_Colorization");
    private static readonly int WaveAmplId = Shader.PropertyToID("_WaveAmpl");
    private static readonly int WavePhaseId = Shader.PropertyToID("_WavePhase");

    /// <summary>The material instance the pipe sets its parameters on; none before the build.</summary>
    public Material? Active => ActiveMaterial;

    /// <summary>The balloon's water object ("water_drops"); none for a tube or before the build.</summary>
    public SceneObject? WaterDrops => water_drops_obj;

    public IReadOnlyList<Vector4> SimplifiedPoints => simplified_points;

    public PipeEnd? flowEnd0 => flow_direction > 0 ? end0 : flow_direction < 0 ? end1 : null;

    public PipeEnd? flowEnd1 => flow_direction > 0 ? end1 : flow_direction < 0 ? end0 : null;

    public int hangingEndID => OneLinked(out var linked) ? 1 - linked : -1;

    public PipeEnd? hangingEnd => GetEnd(hangingEndID);

    public int linkedEndID => OneLinked(out var linked) ? linked : -1;

    public PipeEnd? linkedEnd => GetEnd(linkedEndID);

    private bool OneLinked(out int linked)
    {
        bool a = end0 is { Linked: true }, b = end1 is { Linked: true };
        linked = a ? 0 : 1;
        return a != b;
    }

    public float ProgressMin => path_points[0].W;

    public float ProgressMax => path_points[^1].W;

    public float ProgressRelative => ActiveMaterial.IsAlive() ? ActiveMaterial!.GetFloat(FillAmountId) : 0f;

    public float Progress => ProgressMin + (ProgressMax - ProgressMin) * Math.Clamp(ProgressRelative, 0f, 1f);

    public PipeEnd? GetEnd(int id) => id switch { 0 => end0, 1 => end1, _ => null };

    // Shader parameters, set once per frame by the pipe system; harmless before the build.

    public void SetWaterParams(Texture? water_frame, float scale, Color color)
    {
        var m = ActiveMaterial;
        if (!m.IsAlive()) return;
        m!.SetTexture(WaterTexId, water_frame);
        var st = m.Properties.GetVector(WaterTexStId);   // the texture's scale, by id: no name is built each frame
        m.SetVector(WaterTexStId, new Vector4(1f / scale, 1f / scale, st.Z, st.W));
        m.Color = color;
    }

    public void SetPipeColorization(float colorization)
    {
        if (!ActiveMaterial.IsAlive() || isBallon) return;
        ActiveMaterial!.SetFloat(ColorizationId, colorization);
    }

    public void SetWave(float ampl, float phase)
    {
        if (!ActiveMaterial.IsAlive() || !isBallon) return;
        var m = ActiveMaterial!;
        m.SetFloat(WaveAmplId, ampl);
        m.SetFloat(WavePhaseId, phase);
        Switch(m, ampl > 0f, "WAVE_ON", "WAVE_OFF");
    }

    public void SetAbsoluteProgress(float progress, float InflationLength)
    {
        if (!ActiveMaterial.IsAlive()) return;
        var m = ActiveMaterial!;
        float min = ProgressMin, max = ProgressMax;
        float fill = (progress - min) * (max - min > float.Epsilon ? 1f / (max - min) : 1f);
        float fade = InflationLength / final_distance;
        m.SetFloat(FillAmountId, fill);
        m.SetFloat(FillFadeId, fade);
        Switch(m, fill > 0f && fill < fade + 1f, "PARTIALLY_FILLED", "NOT_PARTIALLY_FILLED");
    }

    protected static void Switch(Material m, bool on, string onKeyword, string offKeyword)
    {
        if (on)
        {
            m.EnableKeyword(onKeyword);
            m.DisableKeyword(offKeyword);
        }
        else
        {
            m.DisableKeyword(onKeyword);
            m.EnableKeyword(offKeyword);
        }
    }

    // What the copies do differently.

    /// <summary>Where the connection messages of the `Connect` form that takes an end go.</summary>
    protected abstract void LogConnection(string message);

    /// <summary>Whether a tube end without a record or transform counts as the origin (the series-4 copy)
    /// instead of being an error, and whether a balloon skips a tube partner without a transform.</summary>
    protected virtual bool ToleratesMissingEnds => false;
}
