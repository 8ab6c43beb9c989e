// The glow's post-processing on its private camera: the camera's picture is downsampled by
// 2^Downsample, optionally blended with last frame's glow (Accumulation above 0 keeps a history
// texture), blurred, and written to the camera's target. The camera's before-cull, before-render and
// after-render moments call the hooks the glow object sets.
using System;
using Engine;
using Tiko.ToolKit.Effects.PostProcessing.Blur;
using Tiko.ToolKit.Extensions;

namespace Tiko.ToolKit.Effects.PostProcessing.Glow2D;

public sealed class Glow2DCameraEffect : Behaviour
{
    public const string AccumulationShaderName = "Tiko.ToolKit/Effects.PostProcessing/Glow2D/AccumulationShader";

    public int Downsample = 1;
    public float BlurSize = 3f;
    public int BlurIterations = 2;
    public BlurType BlurType = BlurType.StandardGauss;
    public float Accumulation;

    public Action? onPreCull;
    public Action? onPreRender;
    public Action? onPostRender;

    private Material? accumulationMaterial;
    private RenderTexture? accumulationTexture;
    private Camera? ownCamera;
    private Action<Camera>? preCull, preRender, postRender;

    /// <summary>Last frame's glow while Accumulation is above 0.</summary>
    public RenderTexture? AccumulationTexture => accumulationTexture;

    /// <summary>The blur spread of the last picture (the blur size at the downsampled scale).</summary>
    public float LastBlurSize { get; private set; }

    protected override void OnEnable()
    {
        ownCamera = GetComponent<Camera>();
        preCull ??= c => { if (ReferenceEquals(c, ownCamera)) onPreCull?.Invoke(); };
        preRender ??= c => { if (ReferenceEquals(c, ownCamera)) onPreRender?.Invoke(); };
        postRender ??= c => { if (ReferenceEquals(c, ownCamera)) onPostRender?.Invoke(); };
        Camera.OnPreCull += preCull;
        Camera.OnPreRender += preRender;
        Camera.OnPostRender += postRender;
    }

    protected override void OnDisable()
    {
        Camera.OnPreCull -= preCull;
        Camera.OnPreRender -= preRender;
        Camera.OnPostRender -= postRender;
        accumulationMaterial = accumulationMaterial.Dispose();
        ReleaseAccumulation();
    }

    private void ReleaseAccumulation()
    {
        if (accumulationTexture.IsAlive()) accumulationTexture!.Release();
        accumulationTexture = accumulationTexture.Dispose();
    }

    internal void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (source.FilterMode != FilterMode.Bilinear) source.FilterMode = FilterMode.Bilinear;
        var picture = BlurRenderer.Downsample(source, source.Width >> Downsample, source.Height >> Downsample);

        if (Accumulation > 0f)
        {
            if (!accumulationTexture.IsAlive() || accumulationTexture!.Width != picture.Width || accumulationTexture.Height != picture.Height)
            {
                ReleaseAccumulation();
                accumulationTexture = new RenderTexture(picture.Width, picture.Height, 0, picture.Format)
                {
                    Name = "Glow history", FilterMode = FilterMode.Bilinear, HideFlags = HideFlags.HideAndDontSave,
                };
            }
            accumulationMaterial ??= new Material(Shader.Find(AccumulationShaderName)) { HideFlags = HideFlags.HideAndDontSave };
            accumulationMaterial.Color = new Color(1f, 1f, 1f, Accumulation);
            Graphics.Blit(accumulationTexture, picture, accumulationMaterial);   // blends over the picture
        }
        else if (accumulationTexture is not null)
        {
            ReleaseAccumulation();
        }

        LastBlurSize = BlurSize / (1 << Downsample);
        BlurRenderer.Blur(ref picture, LastBlurSize, BlurIterations, BlurType);
        if (accumulationTexture.IsAlive()) BlurRenderer.Copy(picture, accumulationTexture);
        BlurRenderer.Copy(picture, destination);
        RenderTexture.ReleaseTemporary(picture);
    }
}
