// The graphics device on Raylib's rlgl batch. The engine speaks lower-left origins; Raylib's
// screen has its origin top-left with y down, so each vertex's y becomes height - y, and
// clears use GL's scissor, whose origin is already lower-left. Texture rows are uploaded
// bottom row first, which is GL's own order, so a texture coordinate v is simply y / height.
// Triangles may arrive mirrored (flipped sprites): back-face culling is off while drawing.
// Draws go through rlgl's batch: a new DrawState.Batch sends what is pending, then sets
// shader, blend and uniforms once; draws of the same batch only append vertices. A vertex's
// second coordinate pair travels in the normal channel (rlgl's batch has no second UV), so
// shaders read it as vertexNormal.xy. Render targets are rlgl framebuffers; their texture
// rows are in GL order too, so the same y flip serves screen and targets.
// Perspective: the vertex's clip w rides in the position's z (rlgl normalises normals, so
// that channel cannot carry it), and the shaders multiply their whole clip position by it, so
// the GPU divides it back out and interpolates texture coordinates and colours
// perspective-correctly (w = 1 leaves flat drawing as it was). Depth-tested draws give the
// shaders the camera's clip range as uniform depthRange (near, far; zero when off), from
// which they make a depth affine in 1/w (0 near .. 1 far) that the y-down pixel projection
// turns into NDC depth; other draws leave the depth test off, so the buffer is not written.
// Anisotropic filtering uses rlgl's 4x/8x/16x levels (the nearest at or below the one asked);
// it is set after each upload, which resets a texture's filtering, and never on point-filtered
// textures, whose blocky look is meant.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlShader = Raylib_cs.Shader;

namespace Engine.Backend;

public sealed class RaylibGraphicsDevice : IGraphicsDevice, IAnisotropicFiltering, IClippedDrawing, IScreenSnapshot
{
    private readonly Dictionary<int, FilterMode> filters = new();
    private readonly Dictionary<int, RlTexture> textures = new();
    private readonly Dictionary<int, RlShader> shaders = new();
    private readonly Dictionary<(int Shader, string Name), int> locations = new();
    private readonly Dictionary<int, RenderTexture2D> targets = new();
    private int nextTexture = 1, nextShader = 1, nextTarget = 1;
    private bool inFrame;
    private int lastBatch = -1;
    private DepthRange lastDepth;
    private bool depthOn;
    private bool alphaOnly;   // colour writes masked to alpha for an alpha-only draw
    // Whether the applied state bound textures to sampler units: rlgl lets go of those at every flush of its batch,
    // while the shader, the blend and the uniforms stay.
    private bool samplersBound;

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlDstAlpha = 0x0304, GlFuncAdd = 0x8006;
    private RenderTargetHandle current;
    private RlShader? bound;
    private uint boundTexture;
    // Uniforms keep their values in the GL program: what each program was last given, so a
    // material that leaves a value unset gets zero rather than the previous material's value.
    private readonly Dictionary<uint, Dictionary<string, ShaderValueKind>> lastSet = new();
    private readonly HashSet<string> setNow = new(StringComparer.Ordinal);

    /// <summary>The device draws into the window that is open (Raylib has one GL context).</summary>
    public RaylibGraphicsDevice(RaylibWindow window)
    {
        ArgumentNullException.ThrowIfNull(window);
        if (!window.IsOpen) throw new InvalidOperationException("The window is closed.");
    }

    public int ScreenWidth => Raylib.GetRenderWidth();

    public int ScreenHeight => Raylib.GetRenderHeight();

    public int TextureCount => textures.Count;

    public unsafe TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = Upload(width, height, pixels, filter, wrap);
        var handle = new TextureHandle(nextTexture++);
        textures[handle.Id] = texture;
        filters[handle.Id] = filter;
        return handle;
    }

    public unsafe void UpdateTexture(TextureHandle handle, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = Find(handle);
        filters[handle.Id] = filter;
        if (texture.Width == width && texture.Height == height && texture.Mipmaps == 1 && filter != FilterMode.Trilinear)
        {
            CheckPixels(width, height, pixels);
            fixed (Color32* p = pixels) Raylib.UpdateTexture(texture, p);
            ApplySampling(ref texture, filter, wrap);
            textures[handle.Id] = texture;
            return;
        }
        Raylib.UnloadTexture(texture);
        textures[handle.Id] = Upload(width, height, pixels, filter, wrap);
    }

    public void DestroyTexture(TextureHandle handle)
    {
        Raylib.UnloadTexture(Find(handle));
        textures.Remove(handle.Id);
        filters.Remove(handle.Id);
    }

    public void SetAnisoLevel(TextureHandle handle, int level)
    {
        var texture = Find(handle);
        if (level < 4 || (filters.TryGetValue(handle.Id, out var f) && f == FilterMode.Point)) return;
        Raylib.SetTextureFilter(texture, level >= 16 ? TextureFilter.Anisotropic16X : level >= 8 ? TextureFilter.Anisotropic8X : TextureFilter.Anisotropic4X);
    }

    public void BeginFrame()
    {
        if (inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        inFrame = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        depthOn = false;
        current = RenderTargetHandle.Screen;
        lastBatch = -1;
    }

    public ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource)
    {
        // Raylib would print the driver's log as its own warnings; the engine reports it once, with the file's line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        RlShader shader;
        try { shader = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource); }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw GlCompileLog.Explain(name, vertexSource, fragmentSource);
        var handle = new ShaderHandle(nextShader++);
        shaders[handle.Id] = shader;
        return handle;
    }

    public void DestroyShader(ShaderHandle handle)
    {
        if (!shaders.Remove(handle.Id, out var removed)) throw new InvalidOperationException($"Shader {handle.Id} does not exist on this device.");
        Raylib.UnloadShader(removed);
        lastBatch = -1;
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        var rt = Raylib.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} render target.");
        var tex = rt.Texture;
        ApplySampling(ref tex, filter, wrap);
        var texHandle = new TextureHandle(nextTexture++);
        textures[texHandle.Id] = tex;
        var handle = new RenderTargetHandle(nextTarget++, texHandle);
        targets[handle.Id] = rt;
        return handle;
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (!targets.Remove(target.Id, out var rt)) throw new InvalidOperationException($"Render target {target.Id} does not exist on this device.");
        textures.Remove(target.Texture.Id);
        if (current.Id == target.Id) SetRenderTarget(RenderTargetHandle.Screen);
        Raylib.UnloadRenderTexture(rt);
    }

    public void SetRenderTarget(RenderTargetHandle target)
    {
        if (target.IsValid && !targets.ContainsKey(target.Id)) throw new InvalidOperationException($"Render target {target.Id} does not exist on this device.");
        if (target.Id == current.Id) return;
        Rlgl.DrawRenderBatchActive();
        lastBatch = -1;
        if (target.IsValid)
        {
            var rt = targets[target.Id];
            Rlgl.EnableFramebuffer(rt.Id);
            Project(rt.Texture.Width, rt.Texture.Height);
        }
        else
        {
            Rlgl.DisableFramebuffer();
            Project(ScreenWidth, ScreenHeight);
        }
        current = target;
    }

    private const string PixelToWorld = "pixelToWorld";

    /// <summary>Takes the row (x w, (height - y) w, w, 1) a vertex carries to the engine's (x w, y w, w, 1).</summary>
    internal static Matrix4x4 FromDrawnPixels(float height) => new(
        1f, 0f, 0f, 0f,
        0f, -1f, 0f, 0f,
        0f, height, 1f, 0f,
        0f, 0f, 0f, 1f);

    // The y-down pixel projection rlgl draws the screen with, for a target of that size.
    private static void Project(int width, int height)
    {
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0.0, 1.0);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public (int Width, int Height) TargetSize =>
        current.IsValid ? (targets[current.Id].Texture.Width, targets[current.Id].Texture.Height) : (ScreenWidth, ScreenHeight);

    public unsafe void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (state.Batch != lastBatch || state.Depth != lastDepth) Apply(state);
        float h = TargetSize.Height;
        int done = 0;
        while (done < indices.Length)
        {
            // Split very large meshes so one Begin/End fits rlgl's batch buffer.
            int n = Math.Min(indices.Length - done, 3 * 2048);
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.Begin(DrawMode.Triangles);
            // rlgl starts a draw of another mode with its default texture: bind ours after Begin.
            Rlgl.SetTexture(boundTexture);
            for (int k = done; k < done + n; k++)
            {
                ref readonly var v = ref vertices[indices[k]];
                Color32 c = v.Color;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(v.UV.X, v.UV.Y);
                Rlgl.Normal3f(v.UV2.X, v.UV2.Y, 0f);
                Rlgl.Vertex3f(v.Position.X, h - v.Position.Y, v.W > 0f ? v.W : 1f);
            }
            Rlgl.End();
            done += n;
            Rlgl.SetTexture(0);
        }
    }

    private unsafe void Apply(in DrawState state)
    {
        Rlgl.DrawRenderBatchActive();
        lastBatch = state.Batch;
        lastDepth = state.Depth;
        SetDepthTest(state.Depth.Enabled);
        if (!shaders.TryGetValue(state.Shader.Id, out var shader)) throw new InvalidOperationException($"Shader {state.Shader.Id} does not exist on this device.");
        var texture = Find(state.Texture);
        if (bound is null || bound.Value.Id != shader.Id)
        {
            Rlgl.SetShader(shader.Id, shader.Locs);
            bound = shader;
        }
        // The colour mask is GL state outside the blend mode: only an alpha-only draw narrows it.
        if (alphaOnly != (state.Blend == BlendMode.AlphaOnly)) SetAlphaOnly(!alphaOnly);
        switch (state.Blend)
        {
            case BlendMode.AddByDestinationAlpha:
                Rlgl.SetBlendFactorsSeparate(GlDstAlpha, GlOne, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
            case BlendMode.Over:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
            case BlendMode.EraseAlpha:
                Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
                break;
            case BlendMode.Additive: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); break;
            case BlendMode.Multiply: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Multiplied); break;
            case BlendMode.Premultiplied: Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply); break;
            case BlendMode.Off:
            case BlendMode.AlphaOnly:   // replaces, through the mask
                Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
                Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
                break;
            default: Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); break;
        }
        int unit = 1;
        samplersBound = false;
        if (!lastSet.TryGetValue(shader.Id, out var previous)) lastSet[shader.Id] = previous = new Dictionary<string, ShaderValueKind>(StringComparer.Ordinal);
        setNow.Clear();
        foreach (var v in state.Values) setNow.Add(v.Name);
        foreach (var (name, kind) in previous)
        {
            if (setNow.Contains(name) || kind == ShaderValueKind.Texture) continue;
            int loc = Location(shader, name);
            if (loc < 0) continue;
            var zero = Vector4.Zero;
            if (kind == ShaderValueKind.Int) { int z = 0; Raylib.SetShaderValue(shader, loc, &z, ShaderUniformDataType.Int); }
            else if (kind == ShaderValueKind.Matrix) Raylib.SetShaderValueMatrix(shader, loc, default);
            else if (kind == ShaderValueKind.Float) Raylib.SetShaderValue(shader, loc, &zero.X, ShaderUniformDataType.Float);
            else Raylib.SetShaderValue(shader, loc, &zero, ShaderUniformDataType.Vec4);
        }
        previous.Clear();
        foreach (var v in state.Values) previous[v.Name] = v.Kind;
        int depthLoc = Location(shader, "depthRange");
        if (depthLoc >= 0)
        {
            var range = state.Depth.Enabled ? new Vector2(state.Depth.Near, state.Depth.Far) : Vector2.Zero;
            Raylib.SetShaderValue(shader, depthLoc, &range, ShaderUniformDataType.Vec2);
        }
        foreach (var v in state.Values)
        {
            int loc = Location(shader, v.Name);
            if (loc < 0) continue;
            var x = v.Value;
            switch (v.Kind)
            {
                case ShaderValueKind.Float:
                    Raylib.SetShaderValue(shader, loc, &x.X, ShaderUniformDataType.Float);
                    break;
                case ShaderValueKind.Int:
                    int i = (int)x.X;
                    Raylib.SetShaderValue(shader, loc, &i, ShaderUniformDataType.Int);
                    break;
                case ShaderValueKind.Texture:
                    if (v.Texture.IsValid && unit < 8)
                    {
                        Raylib.SetShaderValueTexture(shader, loc, Find(v.Texture));
                        unit++;
                        samplersBound = true;
                    }
                    break;
                case ShaderValueKind.Matrix:
                    // Our matrices act on row vectors; GL's on column vectors. The way from pixels back into the scene
                    // expects the engine's lower-left pixels, and the vertices carry height - y: undo that first.
                    var m = v.Name == PixelToWorld ? FromDrawnPixels(TargetSize.Height) * v.Matrix : v.Matrix;
                    Raylib.SetShaderValueMatrix(shader, loc, Matrix4x4.Transpose(m));
                    break;
                default:
                    Raylib.SetShaderValue(shader, loc, &x, ShaderUniformDataType.Vec4);
                    break;
            }
        }
        boundTexture = texture.Id;
    }

    // Callers flush the batch first: the mask applies to what GL draws next, queued triangles included.
    private void SetAlphaOnly(bool on)
    {
        Rlgl.ColorMask(!on, !on, !on, true);
        alphaOnly = on;
    }

    private void SetDepthTest(bool on)
    {
        if (on == depthOn) return;
        if (on) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        depthOn = on;
    }

    private int Location(RlShader shader, string name)
    {
        if (locations.TryGetValue(((int)shader.Id, name), out var loc)) return loc;
        loc = Raylib.GetShaderLocation(shader, name);
        locations[((int)shader.Id, name)] = loc;
        return loc;
    }

    public unsafe byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height)
    {
        if (!targets.TryGetValue(target.Id, out var rt)) throw new InvalidOperationException($"Render target {target.Id} does not exist on this device.");
        int tw = rt.Texture.Width, th = rt.Texture.Height;
        if (x < 0 || y < 0 || width <= 0 || height <= 0 || x + width > tw || y + height > th)
            throw new ArgumentOutOfRangeException(nameof(x), $"Block at ({x}, {y}) of {width}x{height} is outside the {tw}x{th} target.");
        Rlgl.DrawRenderBatchActive();
        // GL order: row 0 is the bottom row, as ours.
        byte* all = (byte*)Rlgl.ReadTexturePixels(rt.Texture.Id, tw, th, PixelFormat.UncompressedR8G8B8A8);
        if (all == null) throw new InvalidOperationException("Reading the render target failed.");
        try
        {
            var result = new byte[width * height * 4];
            for (int row = 0; row < height; row++)
                new ReadOnlySpan<byte>(all + ((long)(y + row) * tw + x) * 4, width * 4).CopyTo(result.AsSpan(row * width * 4, width * 4));
            return result;
        }
        finally
        {
            Raylib.MemFree(all);
        }
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        if (!clearColor && !clearDepth) return;
        // Clearing is immediate while triangles wait in the batch: send them first.
        Flush();
        if (alphaOnly)
        {
            SetAlphaOnly(false);   // the mask would narrow the clear as well
            lastBatch = -1;
        }
        int x0 = (int)viewport.X, y0 = (int)viewport.Y, x1 = x0 + (int)viewport.Width, y1 = y0 + (int)viewport.Height;
        if (clip is { } c0)
        {
            x0 = Math.Max(x0, c0.XMin); y0 = Math.Max(y0, c0.YMin);
            x1 = Math.Min(x1, c0.XMax); y1 = Math.Min(y1, c0.YMax);
            if (x1 <= x0 || y1 <= y0) return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        if (clearColor)
        {
            Color32 c = color;
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // rlgl clears colour and depth together; masking colour leaves a depth-only clear.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        ApplyClip();
    }

    // The clip that keeps a partly redrawn frame inside its changed box; null draws everywhere.
    private RectInt? clip;

    public void SetClip(RectInt? area)
    {
        if (area == clip) return;
        Flush();
        clip = area;
        ApplyClip();
    }

    // Sends the queued triangles; the state they were drawn with holds for the next draw unless it bound samplers.
    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        if (samplersBound) lastBatch = -1;
    }

    private void ApplyClip()
    {
        if (clip is { } c)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(c.XMin, c.YMin, c.Width, c.Height);
        }
        else Rlgl.DisableScissorTest();
    }

    // The kept copy of part of the screen: a colour texture of the part's size on a framebuffer of its own (no depth:
    // the on-demand device keeps a copy only of frames that test none), and where on the screen the part lies.
    private uint snapshotBuffer, snapshotTexture;
    private int snapshotWidth, snapshotHeight;
    private RectInt snapshotArea;

    public unsafe bool SaveScreen(RectInt area)
    {
        if (!FramebufferCopy.Load()) return false;
        Flush();
        int x0 = Math.Max(area.XMin, 0), y0 = Math.Max(area.YMin, 0), x1 = Math.Min(area.XMax, ScreenWidth), y1 = Math.Min(area.YMax, ScreenHeight);
        if (x1 <= x0 || y1 <= y0) return false;
        int w = x1 - x0, h = y1 - y0;
        if (snapshotBuffer == 0 || snapshotWidth != w || snapshotHeight != h)
        {
            ReleaseSnapshot();
            snapshotTexture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            snapshotBuffer = Rlgl.LoadFramebuffer();
            if (snapshotTexture == 0 || snapshotBuffer == 0)
            {
                ReleaseSnapshot();
                return false;
            }
            Rlgl.FramebufferAttach(snapshotBuffer, snapshotTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (!Rlgl.FramebufferComplete(snapshotBuffer))
            {
                ReleaseSnapshot();
                return false;
            }
            (snapshotWidth, snapshotHeight) = (w, h);
        }
        snapshotArea = new RectInt(x0, y0, w, h);
        Rlgl.DisableScissorTest();
        FramebufferCopy.Copy(0, snapshotBuffer, snapshotArea, new RectInt(0, 0, w, h));
        Rlgl.DisableFramebuffer();
        if (current.IsValid) Rlgl.EnableFramebuffer(targets[current.Id].Id);
        ApplyClip();
        return true;
    }

    public void RestoreScreen(RectInt area)
    {
        if (snapshotBuffer == 0) throw new InvalidOperationException("No copy of the screen is kept.");
        Flush();
        var kept = snapshotArea;
        int x0 = Math.Max(area.XMin, kept.XMin), y0 = Math.Max(area.YMin, kept.YMin);
        int x1 = Math.Min(area.XMax, Math.Min(kept.XMax, ScreenWidth)), y1 = Math.Min(area.YMax, Math.Min(kept.YMax, ScreenHeight));
        if (x1 <= x0 || y1 <= y0) return;
        // The copy keeps to the scissor: the area's, then the clip's again.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        var to = new RectInt(x0, y0, x1 - x0, y1 - y0);
        FramebufferCopy.Copy(snapshotBuffer, 0, new RectInt(x0 - kept.XMin, y0 - kept.YMin, to.Width, to.Height), to);
        Rlgl.DisableFramebuffer();
        if (current.IsValid) Rlgl.EnableFramebuffer(targets[current.Id].Id);
        ApplyClip();
    }

    private void ReleaseSnapshot()
    {
        if (snapshotBuffer != 0) Rlgl.UnloadFramebuffer(snapshotBuffer);
        if (snapshotTexture != 0) Rlgl.UnloadTexture(snapshotTexture);
        snapshotBuffer = snapshotTexture = 0;
        snapshotWidth = snapshotHeight = 0;
        snapshotArea = default;
    }

    // A framebuffer blit through the entry points Raylib loaded (its own wrapper takes no rectangles in this binding).
    private static unsafe class FramebufferCopy
    {
        private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, ColorBufferBit = 0x4000, Nearest = 0x2600;
        private static delegate* unmanaged<uint, uint, void> bind;
        private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> blit;
        private static bool? loaded;

        public static bool Load()
        {
            if (loaded is { } known) return known;
            if (!Raylib.IsWindowReady() || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
                || !NativeLibrary.TryGetExport(lib, "glad_glBindFramebuffer", out var bindSlot) || !NativeLibrary.TryGetExport(lib, "glad_glBlitFramebuffer", out var blitSlot)
                || *(IntPtr*)bindSlot == IntPtr.Zero || *(IntPtr*)blitSlot == IntPtr.Zero)
                return (loaded = false).Value;
            bind = (delegate* unmanaged<uint, uint, void>)*(IntPtr*)bindSlot;
            blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(IntPtr*)blitSlot;
            return (loaded = true).Value;
        }

        // A rectangle of one framebuffer to one of the same size of another (0: the window's).
        public static void Copy(uint from, uint to, RectInt source, RectInt target)
        {
            bind(ReadFramebuffer, from);
            bind(DrawFramebuffer, to);
            blit(source.XMin, source.YMin, source.XMax, source.YMax, target.XMin, target.YMin, target.XMax, target.YMax, ColorBufferBit, Nearest);
        }
    }

    public unsafe void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        inFrame = false;
        if (current.IsValid) SetRenderTarget(RenderTargetHandle.Screen);
        // Everything drawn reaches the back buffer now, so a screenshot read before the swap sees it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        if (alphaOnly) SetAlphaOnly(false);
        SetDepthTest(false);   // whatever draws after the frame (debug GUI) is flat
        bound = null;
        lastBatch = -1;
        Rlgl.EnableBackfaceCulling();
    }

    public unsafe byte[] ReadScreenPixels()
    {
        Rlgl.DrawRenderBatchActive();
        int w = ScreenWidth, h = ScreenHeight;
        // rlgl returns the rows top-down (image order), alpha forced opaque.
        byte* topDown = Rlgl.ReadScreenPixels(w, h);
        if (topDown == null) throw new InvalidOperationException("Reading the screen failed.");
        try
        {
            var result = new byte[w * h * 4];
            int stride = w * 4;
            for (int row = 0; row < h; row++)
                new ReadOnlySpan<byte>(topDown + (long)(h - 1 - row) * stride, stride).CopyTo(result.AsSpan(row * stride, stride));
            return result;
        }
        finally
        {
            Raylib.MemFree(topDown);
        }
    }

    private static unsafe RlTexture Upload(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        CheckPixels(width, height, pixels);
        RlTexture texture;
        fixed (Color32* p = pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // Copies the pixels to the GPU; the image memory stays ours.
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} texture.");
        if (filter == FilterMode.Trilinear) Raylib.GenTextureMipmaps(ref texture);
        ApplySampling(ref texture, filter, wrap);
        return texture;
    }

    private static void ApplySampling(ref RlTexture texture, FilterMode filter, TextureWrapMode wrap)
    {
        Raylib.SetTextureFilter(texture, filter switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, wrap switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            TextureWrapMode.MirrorOnce => TextureWrap.MirrorClamp,
            _ => TextureWrap.Repeat,
        });
    }

    private RlTexture Find(TextureHandle handle) =>
        textures.TryGetValue(handle.Id, out var t)
            ? t
            : throw new InvalidOperationException($"Texture {handle.Id} does not exist on this device.");

    private static void CheckPixels(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture of {width}x{height} pixels is not possible.");
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels given for a {width}x{height} texture.", nameof(pixels));
    }
    // Raylib keeps the driver's compile log to itself: a rejected program is compiled once more through the GL entry
    // points Raylib loaded, stage by stage and then linked, to read the log of the step that fails.
    private static unsafe class GlCompileLog
    {
        private const uint VertexShader = 0x8B31, FragmentShader = 0x8B30;
        private const uint CompileStatus = 0x8B81, LinkStatus = 0x8B82, InfoLogLength = 0x8B84;

        // The addresses of the loader's pointer variables, found once. The pointers themselves are read
        // at every use: the window library unloads the GL library with its last window and loads it
        // again, possibly elsewhere, for the next one, so a pointer kept from an earlier window can
        // point into unmapped memory.
        private static IntPtr[]? slots;
        private static delegate* unmanaged<uint, uint> createShader;
        private static delegate* unmanaged<uint, int, byte**, int*, void> shaderSource;
        private static delegate* unmanaged<uint, void> compileShader, deleteShader, linkProgram, deleteProgram;
        private static delegate* unmanaged<uint, uint, int*, void> getShaderiv, getProgramiv;
        private static delegate* unmanaged<uint, int, int*, byte*, void> getShaderInfoLog, getProgramInfoLog;
        private static delegate* unmanaged<uint> createProgram;
        private static delegate* unmanaged<uint, uint, void> attachShader;

        private static readonly string[] Names =
        {
            "glCreateShader", "glShaderSource", "glCompileShader", "glGetShaderiv", "glGetShaderInfoLog", "glDeleteShader",
            "glCreateProgram", "glAttachShader", "glLinkProgram", "glGetProgramiv", "glGetProgramInfoLog", "glDeleteProgram",
        };

        private static bool Load()
        {
            if (!Raylib.IsWindowReady()) return false;
            if (slots is null)
            {
                if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
                var found = new IntPtr[Names.Length];
                for (int i = 0; i < Names.Length; i++)
                    if (!NativeLibrary.TryGetExport(lib, "glad_" + Names[i], out found[i])) return false;
                slots = found;
            }
            var entries = new IntPtr[slots.Length];
            for (int i = 0; i < slots.Length; i++)
                if ((entries[i] = *(IntPtr*)slots[i]) == IntPtr.Zero) return false;
            createShader = (delegate* unmanaged<uint, uint>)entries[0];
            shaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)entries[1];
            compileShader = (delegate* unmanaged<uint, void>)entries[2];
            getShaderiv = (delegate* unmanaged<uint, uint, int*, void>)entries[3];
            getShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)entries[4];
            deleteShader = (delegate* unmanaged<uint, void>)entries[5];
            createProgram = (delegate* unmanaged<uint>)entries[6];
            attachShader = (delegate* unmanaged<uint, uint, void>)entries[7];
            linkProgram = (delegate* unmanaged<uint, void>)entries[8];
            getProgramiv = (delegate* unmanaged<uint, uint, int*, void>)entries[9];
            getProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)entries[10];
            deleteProgram = (delegate* unmanaged<uint, void>)entries[11];
            return true;
        }

        public static ShaderCompileException Explain(string name, string vertexSource, string fragmentSource)
        {
            if (!Load()) return new ShaderCompileException($"the GL driver rejected '{name}' (its log cannot be read: GL entry points missing).");
            uint vs = Compile(VertexShader, vertexSource, out var vertexLog);
            if (vs == 0) return new ShaderCompileException(ShaderStage.Vertex, vertexLog);
            uint fs = Compile(FragmentShader, fragmentSource, out var fragmentLog);
            if (fs == 0)
            {
                deleteShader(vs);
                return new ShaderCompileException(ShaderStage.Fragment, fragmentLog);
            }
            uint program = createProgram();
            attachShader(program, vs);
            attachShader(program, fs);
            linkProgram(program);
            int linked = 0;
            getProgramiv(program, LinkStatus, &linked);
            string? linkLog = null;
            if (linked == 0)
            {
                int length = 0;
                getProgramiv(program, InfoLogLength, &length);
                linkLog = ReadLog(getProgramInfoLog, program, length);
            }
            deleteProgram(program);
            deleteShader(vs);
            deleteShader(fs);
            return linkLog is not null
                ? new ShaderCompileException(ShaderStage.Link, linkLog)
                : new ShaderCompileException($"the GL driver rejected '{name}', though its stages compile and link on their own.");
        }

        // The stage's id, or 0 with the log when it does not compile.
        private static uint Compile(uint kind, string source, out string log)
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(source + "\0");
            uint id = createShader(kind);
            fixed (byte* text = bytes)
            {
                byte* one = text;
                shaderSource(id, 1, &one, null);
            }
            compileShader(id);
            int ok = 0;
            getShaderiv(id, CompileStatus, &ok);
            log = "";
            if (ok != 0) return id;
            int length = 0;
            getShaderiv(id, InfoLogLength, &length);
            log = ReadLog(getShaderInfoLog, id, length);
            deleteShader(id);
            return 0;
        }

        private static string ReadLog(delegate* unmanaged<uint, int, int*, byte*, void> read, uint id, int length)
        {
            if (length <= 1) return "(the driver gave no log)";
            var buffer = new byte[length];
            int written = 0;
            fixed (byte* b = buffer) read(id, length, &written, b);
            return System.Text.Encoding.UTF8.GetString(buffer, 0, Math.Clamp(written, 0, length)).TrimEnd('\0', '\n', ' ');
        }
    }
}
