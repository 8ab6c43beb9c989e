// The screen fader's overlay: a flat colour over the whole screen, drawn as a full-screen quad at
// the end of every frame, its opacity moving from one value to another over the fade's duration.
// Continued modes keep drawing their last opacity until the next fade. While a fade with the
// automatic flag runs, the application state's fading bit is set.
using System.Collections;
using Engine;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;

namespace Tiko.ToolKit.Utilities.Gui.Effects;

public sealed class VrlScreenFader : Behaviour
{
    public FadingParams Fading = new();

    private float startTime;
    private float endTime;
    private float duration;
    private Material? material;
    private Routine? routine;

    private float drawnOpacity;
    private int drawnFrame = -1;

    /// <summary>The opacity of the overlay drawn in this frame; 0 when none was drawn.</summary>
    public float DrawnOpacity => drawnFrame == Time.FrameCount ? drawnOpacity : 0f;

    protected override void Awake()
    {
        material = new Material(Shader.Find("Sprites/Default")) { Name = "VrlScreenFader" };
        material.SetTexture("_MainTex", Texture.WhiteTexture);
        material.SetTexture("_AlphaTex", Texture.WhiteTexture);
    }

    public void Fade(FadingParams p)
    {
        StopFade();
        Fading = p.ShallowCopy();
        if (Fading.isAutoSetUIViewMode) SetFadingBit(true);
        startTime = Time.Now;
        endTime = startTime + Fading.duration;
        duration = endTime - startTime;
        routine = StartRoutine(FadeRoutine());
    }

    private IEnumerator FadeRoutine()
    {
        var mode = Fading.mode;
        bool holds = mode is VorlinAppFadingMode.InContinued or VorlinAppFadingMode.OutContinued;
        var color = Fading.color;
        bool fadesIn = mode is VorlinAppFadingMode.In or VorlinAppFadingMode.InContinued;
        float from = fadesIn ? color.A : 0f;
        float to = fadesIn ? 0f : color.A;
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            float p = duration > 0f ? Mathf.Clamp01((Time.Now - startTime) / duration) : 1f;
            float opacity = from + (to - from) * p;
            DrawFullscreenQuad(new Color(color.R, color.G, color.B, opacity));
            if (Time.Now >= endTime) break;
            yield return WaitForEndOfFrame.Instance;
        }
        if (Fading.isAutoSetUIViewMode) SetFadingBit(false);
        if (!holds)
        {
            routine = null;
            yield break;
        }
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            DrawFullscreenQuad(new Color(color.R, color.G, color.B, to));
        }
    }

    /// <summary>The colour over the whole screen, in the unit square's orthographic projection.</summary>
    public void DrawFullscreenQuad(Color color)
    {
        if (color.A <= 0f || !material.IsAlive()) return;
        drawnOpacity = color.A;
        drawnFrame = Time.FrameCount;
        material!.Color = color;
        material.SetPass(0);
        GL.PushMatrix();
        try
        {
            GL.LoadOrtho();
            GL.Begin(GL.Quads);
            GL.Color(Color.White); // the material carries the colour
            GL.TexCoord2(0f, 0f); GL.Vertex3(0f, 0f, 0f);
            GL.TexCoord2(0f, 1f); GL.Vertex3(0f, 1f, 0f);
            GL.TexCoord2(1f, 1f); GL.Vertex3(1f, 1f, 0f);
            GL.TexCoord2(1f, 0f); GL.Vertex3(1f, 0f, 0f);
            GL.End();
        }
        finally
        {
            GL.PopMatrix();
        }
    }

    protected override void OnDisable() => EndFade();

    protected override void OnDestroy()
    {
        EndFade();
        if (material.IsAlive()) DestroyImmediate(material);
    }

    private void EndFade()
    {
        StopFade();
        if (Fading.isAutoSetUIViewMode) SetFadingBit(false);
    }

    private void StopFade()
    {
        if (routine is not null) StopRoutine(routine);
        routine = null;
    }

    internal static void SetFadingBit(bool on)
    {
        var app = WidgetApp.State;
        if (app is null) return;
        app.uiViewMode = on ? app.uiViewMode | VorlinAppUIViewMode.FadingView : app.uiViewMode & ~VorlinAppUIViewMode.FadingView;
    }
}
