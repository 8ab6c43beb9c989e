// A camera-flash effect on a camera: a grab plays the flash sound, shows a few frames of plain
// flash colour with the scene hidden (the camera's clip range shrunk to nothing), then fades
// the colour out until the flash duration has passed. No picture file is written.
using System;
using Engine;
using SoundFront = Tiko.ToolKit.Audio.Audio;

namespace Tiko.ToolKit.LegacyDrawing;

public class Screenshotter : Behaviour
{
    public bool grab;
    public string path = "";
    public bool ensure_dirs;
    public int flash_min_frames = 2;
    public float flash_duration = 0.15f;
    public Color flash_color = Color.White;
    public AudioClip? flash_sound;
    public Shader? flash_shader;

    private Material? flash_material;
    private float flash_time_start;
    private bool do_flash;
    private int flash_state;
    private Camera? cam;
    private float saved_near, saved_far;
    private Action<Camera>? afterRender;

    /// <summary>Always 0: nothing is ever being encoded.</summary>
    public static int ScreenshotEncodingState => 0;

    /// <summary>The overlay's strength drawn after the camera's last render (0: none).</summary>
    public float OverlayAmount { get; private set; }

    /// <summary>Requests a flash for the next rendered frame.</summary>
    public void GrabFrame(string path, bool ensure_dirs)
    {
        this.path = path;
        this.ensure_dirs = ensure_dirs;
        grab = true;
        flash_state = flash_min_frames;
    }

    /// <summary>Kept for callers; no picture is written.</summary>
    public void ScreenshotEncode() { }

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        if (cam.IsAlive())
        {
            saved_near = cam!.NearClipPlane;
            saved_far = cam.FarClipPlane;
        }
        afterRender ??= OnCameraRendered;
        Camera.OnPostRender += afterRender;
    }

    protected override void OnDestroy()
    {
        if (afterRender != null) Camera.OnPostRender -= afterRender;
    }

    private void OnCameraRendered(Camera rendered)
    {
        if (!ReferenceEquals(rendered, cam) || !cam.IsAlive() || !IsActiveAndEnabled) return;
        AfterRender();
    }

    /// <summary>The per-frame step after the camera has drawn.</summary>
    internal void AfterRender()
    {
        if (grab)
        {
            grab = false;
            if (flash_sound.IsAlive()) SoundFront.PlaySound(flash_sound);
            do_flash = true;
            flash_time_start = Time.Now;
            flash_state = flash_min_frames;
        }
        float a = 0f;
        if (do_flash)
        {
            float t = Time.Now - flash_time_start;
            if (t > flash_duration) do_flash = false;
            else a = t < 0f ? 1f : flash_duration > 0f ? 1f - t / flash_duration : 0f;
        }
        if (flash_state < 1)
        {
            cam!.FarClipPlane = saved_far;
            cam.NearClipPlane = saved_near;
            if (a <= 0f)
            {
                OverlayAmount = 0f;
                return;
            }
        }
        else
        {
            flash_state--;
            cam!.FarClipPlane = 0.02f;
            cam.NearClipPlane = 0.01f;
            a = 1f;
        }
        if (!flash_material.IsAlive()) flash_material = FlashOverlay.CreateMaterial(flash_shader);
        OverlayAmount = a;
        FlashOverlay.Draw(flash_material!, flash_color, a);
    }
}
