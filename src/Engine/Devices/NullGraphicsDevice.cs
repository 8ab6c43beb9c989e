// The headless graphics device: textures and render targets are kept in memory as pixel
// arrays, clears and draws are checked, counted and recorded for the frame (tests read the
// records). Clears fill a render target's pixels; triangles are recorded, not rasterised.
// It is strict where a GPU would fail quietly: drawing outside a frame, or with a texture
// that was destroyed or never made, throws.
using System;
using System.Collections.Generic;

namespace Engine;

public sealed class NullGraphicsDevice : IGraphicsDevice, IClippedDrawing
{
    /// <summary>One draw; <see cref="Sequence"/> orders it among the frame's clears and draws.</summary>
    public sealed class DrawRecord
    {
        internal DrawRecord(int sequence, int batch, RenderTargetHandle target, ShaderHandle shader, TextureHandle texture, BlendMode blend,
            DrawVertex[] vertices, int[] indices, ShaderValue[] values, Rect source, DepthRange depth)
        {
            Sequence = sequence; Batch = batch; Target = target; Shader = shader; Texture = texture; Blend = blend;
            Vertices = vertices; Indices = indices; Values = values; Source = source; Depth = depth;
        }

        public int Sequence { get; }
        public int Batch { get; }
        public RenderTargetHandle Target { get; }
        public ShaderHandle Shader { get; }
        public TextureHandle Texture { get; }
        public BlendMode Blend { get; }
        public DrawVertex[] Vertices { get; }
        public int[] Indices { get; }
        public ShaderValue[] Values { get; }
        public DepthRange Depth { get; }
        /// <summary>The clip the draw was made under (null: the whole target).</summary>
        public RectInt? Clip { get; internal init; }

        /// <summary>The texture pixels the UVs span (their bounding box times the texture size).</summary>
        public Rect Source { get; }

        /// <summary>The first vertex's colour (a sprite's tint).</summary>
        public Color Tint => Vertices.Length > 0 ? Vertices[0].Color : Color.Clear;

        /// <summary>A quad's corners (four vertices in the order bottom-left, top-left, top-right, bottom-right).</summary>
        public ScreenQuad Corners => Vertices.Length == 4
            ? new ScreenQuad(P(0), P(1), P(2), P(3))
            : throw new InvalidOperationException($"This draw has {Vertices.Length} vertices, not a quad's four.");

        private System.Numerics.Vector2 P(int i) => new(Vertices[i].Position.X, Vertices[i].Position.Y);

        /// <summary>A uniform value sent with the draw, or null.</summary>
        public ShaderValue? Value(string name)
        {
            foreach (var v in Values) if (v.Name == name) return v;
            return null;
        }
    }

    public readonly record struct ClearRecord(int Sequence, Rect Viewport, bool ClearColor, Color Color, bool ClearDepth, RenderTargetHandle Target = default, RectInt? Clip = null);

    /// <summary>A shader as the device holds it: the full sources it was given.</summary>
    public sealed record StoredShader(string Name, string VertexSource, string FragmentSource);

    private sealed class Target
    {
        public int Width, Height;
        public TextureHandle Texture;
    }

    private readonly Dictionary<int, StoredShader> shaders = new();
    private readonly Dictionary<int, Target> targets = new();
    private int nextShader = 1, nextTarget = 1;
    private RenderTargetHandle current;

    /// <summary>A shader name whose compilation fails, as a driver would report a broken program (tests of the fallback).</summary>
    public string? FailShaderCompileFor { get; set; }

    public int ShaderCount => shaders.Count;

    /// <summary>Render targets are refused, as a GPU out of memory would (tests of the fallbacks).</summary>
    public bool FailRenderTargets { get; set; }

    /// <summary>Keep a record of every draw (tests read them); off, draws are only checked and counted (benchmarks).</summary>
    public bool RecordDraws { get; set; } = true;

    public StoredShader? GetShader(ShaderHandle shader) => shaders.TryGetValue(shader.Id, out var s) ? s : null;

    public ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource)
    {
        if (name == FailShaderCompileFor) throw new ShaderCompileException($"'{name}': 0:1: syntax error.");
        if (!vertexSource.StartsWith("#version 330", StringComparison.Ordinal) || !fragmentSource.StartsWith("#version 330", StringComparison.Ordinal))
            throw new ShaderCompileException($"'{name}': both stages must start with #version 330.");
        var h = new ShaderHandle(nextShader++);
        shaders[h.Id] = new StoredShader(name, vertexSource, fragmentSource);
        return h;
    }

    public void DestroyShader(ShaderHandle shader)
    {
        if (!shaders.Remove(shader.Id)) throw new InvalidOperationException($"Shader {shader.Id} does not exist on this device.");
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        if (FailRenderTargets) throw new InvalidOperationException($"The device refused a {width}x{height} render target.");
        var tex = CreateTexture(width, height, new Color32[width * height], filter, wrap);
        var h = new RenderTargetHandle(nextTarget++, tex);
        targets[h.Id] = new Target { Width = width, Height = height, Texture = tex };
        return h;
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (!targets.Remove(target.Id, out var t)) throw new InvalidOperationException($"Render target {target.Id} does not exist on this device.");
        textures.Remove(t.Texture.Id);
        if (current.Id == target.Id) current = RenderTargetHandle.Screen;
    }

    public void SetRenderTarget(RenderTargetHandle target)
    {
        if (target.IsValid && !targets.ContainsKey(target.Id)) throw new InvalidOperationException($"Render target {target.Id} does not exist on this device.");
        current = target;
    }

    public RenderTargetHandle CurrentTarget => current;

    public (int Width, int Height) TargetSize => current.IsValid ? (targets[current.Id].Width, targets[current.Id].Height) : (screenWidth, screenHeight);

    public byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height)
    {
        if (!targets.TryGetValue(target.Id, out var t))
            throw new NotSupportedException("The headless graphics device keeps pixels of render targets only.");
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > t.Width || y + height > t.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block at ({x}, {y}) of {width}x{height} is outside the {t.Width}x{t.Height} target.");
        var px = textures[t.Texture.Id].Pixels;
        var result = new byte[width * height * 4];
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                var c = px[(y + row) * t.Width + x + col];
                int o = (row * width + col) * 4;
                result[o] = c.R; result[o + 1] = c.G; result[o + 2] = c.B; result[o + 3] = c.A;
            }
        return result;
    }

    /// <summary>A texture as the device holds it.</summary>
    public sealed class StoredTexture
    {
        internal StoredTexture(int width, int height, Color32[] pixels, FilterMode filter, TextureWrapMode wrap)
        {
            Width = width; Height = height; Pixels = pixels; Filter = filter; Wrap = wrap;
        }

        public int Width { get; internal set; }
        public int Height { get; internal set; }
        public Color32[] Pixels { get; internal set; }
        public FilterMode Filter { get; internal set; }
        public TextureWrapMode Wrap { get; internal set; }
        public int Uploads { get; internal set; } = 1;
    }

    private readonly Dictionary<int, StoredTexture> textures = new();
    private readonly List<DrawRecord> draws = new();
    private readonly List<ClearRecord> clears = new();
    private int nextTexture = 1;
    private int sequence;
    private int screenWidth, screenHeight;

    public NullGraphicsDevice(int screenWidth = 1280, int screenHeight = 720) => SetScreenSize(screenWidth, screenHeight);

    public int ScreenWidth => screenWidth;

    public int ScreenHeight => screenHeight;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A screen of {width}x{height} pixels is not possible.");
        screenWidth = width;
        screenHeight = height;
    }

    public bool InFrame { get; private set; }

    /// <summary>Frames begun so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Draws over the device's life.</summary>
    public long TotalDraws { get; private set; }

    /// <summary>The draws of the frame in progress, or of the last one once it ended.</summary>
    public IReadOnlyList<DrawRecord> Draws => draws;

    public IReadOnlyList<ClearRecord> Clears => clears;

    public int TextureCount => textures.Count;

    /// <summary>The device's copy of a texture, or null when it does not exist (never made or destroyed).</summary>
    public StoredTexture? GetTexture(TextureHandle texture) => textures.TryGetValue(texture.Id, out var t) ? t : null;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckPixels(width, height, pixels);
        var handle = new TextureHandle(nextTexture++);
        textures[handle.Id] = new StoredTexture(width, height, pixels.ToArray(), filter, wrap);
        return handle;
    }

    public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var t = Find(texture, "update");
        CheckPixels(width, height, pixels);
        t.Width = width;
        t.Height = height;
        t.Pixels = pixels.ToArray();
        t.Filter = filter;
        t.Wrap = wrap;
        t.Uploads++;
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (!textures.Remove(texture.Id))
            throw new InvalidOperationException($"Texture {texture.Id} does not exist on this device (destroyed twice?).");
    }

    /// <summary>The clip clears and draws are made under now (null: the whole target).</summary>
    public RectInt? Clip { get; private set; }

    public void SetClip(RectInt? area) => Clip = area;

    public void BeginFrame()
    {
        if (InFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        InFrame = true;
        FrameCount++;
        draws.Clear();
        clears.Clear();
        sequence = 0;
        current = RenderTargetHandle.Screen;
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        CheckInFrame("Clear");
        clears.Add(new ClearRecord(sequence++, viewport, clearColor, color, clearDepth, current, Clip));
        if (clearColor && current.IsValid)
        {
            var t = targets[current.Id];
            var px = textures[t.Texture.Id].Pixels;
            int x0 = Math.Max(0, (int)viewport.XMin), x1 = Math.Min(t.Width, (int)viewport.XMax);
            int y0 = Math.Max(0, (int)viewport.YMin), y1 = Math.Min(t.Height, (int)viewport.YMax);
            if (Clip is { } clip)
            {
                x0 = Math.Max(x0, clip.XMin); x1 = Math.Min(x1, clip.XMax);
                y0 = Math.Max(y0, clip.YMin); y1 = Math.Min(y1, clip.YMax);
            }
            Color32 c = color;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++) px[y * t.Width + x] = c;
        }
    }

    public void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        CheckInFrame("DrawTriangles");
        var tex = Find(state.Texture, "draw");
        if (!shaders.ContainsKey(state.Shader.Id)) throw new InvalidOperationException($"Cannot draw with shader {state.Shader.Id}: it does not exist on this device.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"{indices.Length} indices do not make whole triangles.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), i, $"Index past the {vertices.Length} vertices.");
        foreach (var v in state.Values)
            if (v.Kind == ShaderValueKind.Texture && v.Texture.IsValid) Find(v.Texture, "bind");
        float u0 = float.MaxValue, v0 = float.MaxValue, u1 = float.MinValue, v1 = float.MinValue;
        foreach (var v in vertices)
        {
            u0 = Math.Min(u0, v.UV.X); u1 = Math.Max(u1, v.UV.X);
            v0 = Math.Min(v0, v.UV.Y); v1 = Math.Max(v1, v.UV.Y);
        }
        var source = vertices.Length == 0 ? default : Rect.MinMaxRect(u0 * tex.Width, v0 * tex.Height, u1 * tex.Width, v1 * tex.Height);
        TotalDraws++;
        if (!RecordDraws) return;
        draws.Add(new DrawRecord(sequence++, state.Batch, current, state.Shader, state.Texture, state.Blend,
            vertices.ToArray(), indices.ToArray(), state.Values.ToArray(), source, state.Depth) { Clip = Clip });
    }

    public void EndFrame()
    {
        CheckInFrame("EndFrame");
        InFrame = false;
    }

    /// <summary>Always fails: nothing is rasterised without a window, so there is no picture to read.</summary>
    public byte[] ReadScreenPixels() =>
        throw new NotSupportedException("The headless graphics device draws no pixels; screenshots need a window.");

    private StoredTexture Find(TextureHandle texture, string what)
    {
        if (!textures.TryGetValue(texture.Id, out var t))
            throw new InvalidOperationException($"Cannot {what} texture {texture.Id}: it does not exist on this device.");
        return t;
    }

    private void CheckInFrame(string call)
    {
        if (!InFrame) throw new InvalidOperationException($"{call} outside BeginFrame/EndFrame.");
    }

    private static void CheckPixels(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is not possible.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} texture.", nameof(pixels));
    }
}
