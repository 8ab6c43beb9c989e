// Fades the screen in from a flash colour when its scene starts, or fades it out (with an
// optional sound, all sounds fading along) and then loads another scene by build index,
// disposing the colouring zones and sweeping the marked run-time objects around the load.
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Audio;
using Tiko.ToolKit.Extensions;
using SoundFront = Tiko.ToolKit.Audio.Audio;

namespace Tiko.ToolKit.LegacyDrawing;

public class SceneFader : Behaviour
{
    public int levelID;

    /// <summary>At start: 0 fades in, else fades out and loads. Running: −1 in, 1 out, 0 idle.</summary>
    public int direction;

    public bool fade_sounds = true;
    public float flash_duration = 0.2f;
    public Color flash_color = Color.White;
    public AudioClip? flash_sound;
    public Shader? flash_shader;

    private Material? flash_material;
    private float flash_time_start = -1f;
    private bool drawing;
    private Action? drawOverlay;

    /// <summary>The overlay's strength in the last drawn frame (0: nothing drawn).</summary>
    public float OverlayAmount { get; private set; }

    protected override void Start()
    {
        GC.Collect();
        Resources.UnloadUnusedAssets();
        if (!flash_material.IsAlive()) flash_material = FlashOverlay.CreateMaterial(flash_shader);
        if (direction != 0)
        {
            LoadScene(levelID);
            return;
        }
        direction = -1;
        flash_time_start = Time.Now;
        StartFade();
    }

    /// <summary>Fades out and then loads <paramref name="levelID"/> (a negative one keeps the stored level).</summary>
    public void LoadScene(int levelID)
    {
        if (levelID >= 0) this.levelID = levelID;
        if (flash_sound.IsAlive()) SoundFront.PlaySound(flash_sound);
        direction = 1;
        flash_time_start = Time.Now;
        StartFade();
        if (fade_sounds) AudioController.FadeAll(flash_duration, 0f);
    }

    private void StartFade()
    {
        if (!drawing)
        {
            drawOverlay ??= DrawOverlay;
            Graphics.AfterCameras += drawOverlay;
            drawing = true;
        }
        StartRoutine(Fade());
    }

    private float Amount(out bool ended)
    {
        float t = Time.Now - flash_time_start;
        ended = t > flash_duration;
        float a = Math.Clamp(t / flash_duration, 0f, 1f);
        return direction < 0 ? 1f - a : a;
    }

    private void DrawOverlay()
    {
        if (direction == 0 || !flash_material.IsAlive())
        {
            OverlayAmount = 0f;
            return;
        }
        float a = Amount(out _);
        OverlayAmount = a > 0f ? a : 0f;
        if (a > 0f) FlashOverlay.Draw(flash_material!, flash_color, a);
    }

    private IEnumerator Fade()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            Amount(out bool ended);
            if (!ended) continue;
            if (direction > 0) LoadLevelAndCleanup(levelID, true, true);
            direction = 0;
            yield break;
        }
    }

    protected override void OnDestroy()
    {
        if (drawing) Graphics.AfterCameras -= drawOverlay;
        drawing = false;
    }

    /// <summary>Disposes the colouring zones and sweeps (with <paramref name="pre"/>), loads the
    /// scene of that build index in place of the current ones, then sweeps again (with <paramref name="post"/>).</summary>
    public static void LoadLevelAndCleanup(int levelID, bool pre, bool post)
    {
        if (pre)
        {
            ManualCleanup();
            RuntimeAssets.GCCollect();
        }
        if (levelID >= 0) SceneManager.LoadScene(levelID);
        if (post)
        {
            RuntimeAssets.GCCollect();
            GC.Collect();
            Resources.UnloadUnusedAssets();
        }
    }

    /// <summary>Disposes every colouring zone of the loaded scenes (inactive ones too) and destroys it with its object.</summary>
    public static void ManualCleanup()
    {
        var zones = new List<IContourDrawable>(SceneObjects.All<IContourDrawable>());
        foreach (var zone in zones)
        {
            zone.Dispose(false);
            if (zone is Component component)
            {
                var obj = component.SceneObject;
                EngineObject.Destroy(component);
                EngineObject.Destroy(obj);
            }
        }
    }
}
