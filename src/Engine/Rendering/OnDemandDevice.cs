// Drawing on demand: a window's frame is drawn again only when what it draws changed. Between
// BeginIteration and EndIteration (one pass of the frame loop) the device keeps the frame's clears
// and draws as a list instead of sending them; at the end it compares the list, byte for byte, with
// the one behind the picture on screen. The same list means the same picture, so nothing is sent
// and the window keeps presenting what it shows. A texture, shader or target made, changed or
// destroyed, a draw into an offscreen target, pixels read back or a draw made past the device (the
// debug GUI) send the frame at once and draw it whole; the next frame is then drawn as well, since
// a changed texture behind an unchanged list would not show in the comparison.
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public sealed class OnDemandDevice : IGraphicsDevice
{
    private enum Op { Begin = 1, End, Clear, Draw, Screen }

    private readonly IGraphicsDevice inner;
    private readonly Action openWindowFrame;
    private int[] current = new int[4096], shown = new int[4096];
    private int currentLength, shownLength;
    private List<ShaderValue> currentValues = new(), shownValues = new();
    private bool shownValid;
    private (int, int) shownSize;
    private bool inIteration, direct, windowFrameOpen, inFrame;
    private int lastBatch = int.MinValue, run;

    /// <summary>Wraps <paramref name="inner"/>; <paramref name="openWindowFrame"/> opens the window's frame (the
    /// swap chain's drawing) before the first draw that really reaches it in a pass.</summary>
    public OnDemandDevice(IGraphicsDevice inner, Action openWindowFrame)
    {
        this.inner = inner ?? throw new ArgumentNullException(nameof(inner));
        this.openWindowFrame = openWindowFrame ?? throw new ArgumentNullException(nameof(openWindowFrame));
    }

    /// <summary>Off: every pass draws (for measuring the cost of drawing).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Passes whose frame was drawn and presented.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Passes whose frame equalled the picture on screen, so nothing was drawn.</summary>
    public long FramesReused { get; private set; }

    /// <summary>The next pass draws even when its list is unchanged (a picture that must be fresh).</summary>
    public void Invalidate() => shownValid = false;

    public void BeginIteration()
    {
        if (inIteration) throw new InvalidOperationException("BeginIteration was called twice without EndIteration.");
        inIteration = true;
        direct = !Enabled;
        windowFrameOpen = false;
        currentLength = 0;
        currentValues.Clear();
        lastBatch = int.MinValue;
        run = 0;
        if (direct) OpenWindowFrame();
    }

    /// <summary>Ends the pass: true when its frame was drawn and the window must present it, false when the
    /// picture on screen is still this frame.</summary>
    public bool EndIteration()
    {
        if (!inIteration) throw new InvalidOperationException("EndIteration without BeginIteration.");
        if (inFrame) throw new InvalidOperationException("EndIteration inside a frame: EndFrame first.");
        inIteration = false;
        if (direct)
        {
            // Drawn as it came, after something the list does not show: not a picture to compare with.
            shownValid = false;
            FramesDrawn++;
            return true;
        }
        var size = (inner.ScreenWidth, inner.ScreenHeight);
        if (shownValid && shownSize == size && SameAsShown())
        {
            FramesReused++;
            return false;
        }
        Send();
        (current, shown) = (shown, current);
        (currentValues, shownValues) = (shownValues, currentValues);
        shownLength = currentLength;
        shownSize = size;
        shownValid = true;
        FramesDrawn++;
        return true;
    }

    /// <summary>Something is about to draw into the window past this device: what the pass holds is drawn now,
    /// and the pass draws whole.</summary>
    public void DrawingPastDevice() => GoDirect();

    private bool SameAsShown() =>
        currentLength == shownLength
        && current.AsSpan(0, currentLength).SequenceEqual(shown.AsSpan(0, shownLength))
        && ValuesEqual(currentValues, shownValues);

    private static bool ValuesEqual(List<ShaderValue> a, List<ShaderValue> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (!a[i].Equals(b[i])) return false;
        return true;
    }

    private void OpenWindowFrame()
    {
        if (windowFrameOpen) return;
        windowFrameOpen = true;
        openWindowFrame();
    }

    // Sends what the pass holds and draws the rest of it as it comes.
    private void GoDirect()
    {
        if (!inIteration)
        {
            shownValid = false;
            return;
        }
        if (direct) return;
        Send();
        direct = true;
    }

    private void Send()
    {
        OpenWindowFrame();
        var list = current.AsSpan(0, currentLength);
        int at = 0;
        while (at < list.Length)
        {
            switch ((Op)list[at++])
            {
                case Op.Begin: inner.BeginFrame(); break;
                case Op.End: inner.EndFrame(); break;
                case Op.Screen: inner.SetRenderTarget(RenderTargetHandle.Screen); break;
                case Op.Clear:
                {
                    var r = new Rect(F(list[at]), F(list[at + 1]), F(list[at + 2]), F(list[at + 3]));
                    var c = new Color(F(list[at + 5]), F(list[at + 6]), F(list[at + 7]), F(list[at + 8]));
                    inner.Clear(r, (list[at + 4] & 1) != 0, c, (list[at + 4] & 2) != 0);
                    at += 9;
                    break;
                }
                case Op.Draw:
                {
                    int batch = list[at], shader = list[at + 1], texture = list[at + 2], blend = list[at + 3];
                    var depth = new DepthRange(F(list[at + 4]), F(list[at + 5]));
                    int valueStart = list[at + 6], valueCount = list[at + 7], vertexInts = list[at + 8], indexCount = list[at + 9];
                    at += 10;
                    var vertices = MemoryMarshal.Cast<int, DrawVertex>(list.Slice(at, vertexInts));
                    at += vertexInts;
                    var indices = list.Slice(at, indexCount);
                    at += indexCount;
                    var values = CollectionsMarshal.AsSpan(currentValues).Slice(valueStart, valueCount);
                    var state = new DrawState(batch, new ShaderHandle(shader), new TextureHandle(texture), (BlendMode)blend, values, depth);
                    inner.DrawTriangles(state, vertices, indices);
                    break;
                }
                default: throw new InvalidOperationException("The frame's draw list is damaged.");
            }
        }
    }

    private static float F(int bits) => BitConverter.Int32BitsToSingle(bits);

    private static int I(float value) => BitConverter.SingleToInt32Bits(value);

    private Span<int> Reserve(int count)
    {
        if (currentLength + count > current.Length)
            Array.Resize(ref current, Math.Max(current.Length * 2, currentLength + count));
        var span = current.AsSpan(currentLength, count);
        currentLength += count;
        return span;
    }

    private bool Recording => inIteration && !direct;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public (int Width, int Height) TargetSize => Recording ? (inner.ScreenWidth, inner.ScreenHeight) : inner.TargetSize;

    public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        return inner.CreateTexture(width, height, pixels, filter, wrap);
    }

    public void UpdateTexture(TextureHandle texture, int width, int height, ReadOnlySpan<Color32> pixels, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        inner.UpdateTexture(texture, width, height, pixels, filter, wrap);
    }

    public void DestroyTexture(TextureHandle texture)
    {
        GoDirect();
        inner.DestroyTexture(texture);
    }

    public ShaderHandle CreateShader(string name, string vertexSource, string fragmentSource)
    {
        GoDirect();
        return inner.CreateShader(name, vertexSource, fragmentSource);
    }

    public void DestroyShader(ShaderHandle shader)
    {
        GoDirect();
        inner.DestroyShader(shader);
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        GoDirect();
        return inner.CreateRenderTarget(width, height, filter, wrap);
    }

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        GoDirect();
        inner.DestroyRenderTarget(target);
    }

    public void SetRenderTarget(RenderTargetHandle target)
    {
        // An offscreen target keeps what was drawn into it: drawing it again is not the same as not drawing.
        if (target.IsValid) GoDirect();
        if (Recording && inFrame) Reserve(1)[0] = (int)Op.Screen;
        else inner.SetRenderTarget(target);
    }

    public void BeginFrame()
    {
        if (inFrame) throw new InvalidOperationException("BeginFrame was called twice without EndFrame.");
        inFrame = true;
        if (Recording) Reserve(1)[0] = (int)Op.Begin;
        else inner.BeginFrame();
    }

    public void Clear(Rect viewport, bool clearColor, Color color, bool clearDepth)
    {
        if (!inFrame) throw new InvalidOperationException("Clear outside BeginFrame/EndFrame.");
        if (!Recording)
        {
            inner.Clear(viewport, clearColor, color, clearDepth);
            return;
        }
        var s = Reserve(10);
        s[0] = (int)Op.Clear;
        s[1] = I(viewport.X); s[2] = I(viewport.Y); s[3] = I(viewport.Width); s[4] = I(viewport.Height);
        s[5] = (clearColor ? 1 : 0) | (clearDepth ? 2 : 0);
        s[6] = I(color.R); s[7] = I(color.G); s[8] = I(color.B); s[9] = I(color.A);
    }

    public void DrawTriangles(in DrawState state, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (!inFrame) throw new InvalidOperationException("DrawTriangles outside BeginFrame/EndFrame.");
        // Batch numbers grow for ever; a device only needs the same number for consecutive draws of one batch,
        // so the pass numbers its own batches from 1 and two passes of the same frame read alike.
        if (state.Batch != lastBatch)
        {
            lastBatch = state.Batch;
            run++;
        }
        if (!Recording)
        {
            inner.DrawTriangles(new DrawState(run, state.Shader, state.Texture, state.Blend, state.Values, state.Depth), vertices, indices);
            return;
        }
        var vertexInts = MemoryMarshal.Cast<DrawVertex, int>(vertices);
        var s = Reserve(11 + vertexInts.Length + indices.Length);
        s[0] = (int)Op.Draw;
        s[1] = run; s[2] = state.Shader.Id; s[3] = state.Texture.Id; s[4] = (int)state.Blend;
        s[5] = I(state.Depth.Near); s[6] = I(state.Depth.Far);
        s[7] = currentValues.Count; s[8] = state.Values.Length; s[9] = vertexInts.Length; s[10] = indices.Length;
        vertexInts.CopyTo(s.Slice(11));
        indices.CopyTo(s.Slice(11 + vertexInts.Length));
        foreach (var v in state.Values) currentValues.Add(v);
    }

    public void EndFrame()
    {
        if (!inFrame) throw new InvalidOperationException("EndFrame without BeginFrame.");
        inFrame = false;
        if (Recording) Reserve(1)[0] = (int)Op.End;
        else inner.EndFrame();
    }

    public byte[] ReadScreenPixels()
    {
        GoDirect();
        return inner.ReadScreenPixels();
    }

    public byte[] ReadTargetPixels(RenderTargetHandle target, int x, int y, int width, int height)
    {
        GoDirect();
        return inner.ReadTargetPixels(target, x, y, width, height);
    }
}
