// Records what a camera sees to numbered PNG files ("<path>_000.png", ...), for making sticker
// animations: the game clock stands still except for the recorded steps, and only every
// (skip + 1)-th frame is written. Files of the same name are overwritten.
using System;
using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Tiko.Legacy.ToolKit;

public sealed class AnimToPictures : Behaviour
{
    public string path = "./stickers/anim_pers1/pers";
    public float scaleFrame = 0.5f;
    public bool play = true;
    public float speed = 1f;
    public int skip = 3;

    private int width, height;
    private int frame;
    private bool step;
    private int skipCounter;
    private RenderTexture? target;
    private Texture2D? picture;
    private Camera? cam;

    public int FrameNumber => frame;

    /// <summary>Records one frame even while not playing.</summary>
    public void Step() => step = true;

    /// <summary>The file the next written frame goes to.</summary>
    public string NextFile => path + "_" + frame.ToString("000", CultureInfo.InvariantCulture) + ".png";

    protected override void Start()
    {
        Time.TimeScale = 0f;
        cam = GetComponent<Camera>() ?? throw new InvalidOperationException($"AnimToPictures on {SceneObject.Name} needs a camera on its object.");
        height = Math.Max(1, (int)(2f * cam.OrthographicSize * scaleFrame));
        width = Math.Max(1, (int)(height * cam.Aspect));
        target = new RenderTexture(width, height, 24, RenderTextureFormat.ARGB32);
        picture = new Texture2D(width, height, TextureFormat.RGBA32);
    }

    protected override void Update()
    {
        Time.TimeScale = 0f;
        if (cam == null || (!play && !step)) return;
        step = false;
        Time.TimeScale = speed;
        if (skipCounter >= 1)
        {
            skipCounter--;
            return;
        }
        WriteFrame();
        frame++;
        skipCounter = skip;
    }

    private void WriteFrame()
    {
        var previousTarget = cam!.TargetTexture;
        var previousActive = RenderTexture.Active;
        try
        {
            cam.TargetTexture = target;
            cam.Render();
            RenderTexture.Active = target;
            picture!.ReadPixels(new Rect(0f, 0f, width, height), 0, 0);
            picture.Apply();
        }
        finally
        {
            cam.TargetTexture = previousTarget;
            RenderTexture.Active = previousActive;
        }
        var pixels = picture.GetPixels32();
        Screenshot.SavePng(NextFile, MemoryMarshal.AsBytes(pixels.AsSpan()), width, height);
    }

    protected override void OnDestroy()
    {
        target?.Release();
    }
}
