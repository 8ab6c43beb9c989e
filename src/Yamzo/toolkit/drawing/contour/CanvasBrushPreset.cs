// A brush preset: a set of brush shapes with a spacing, a size factor and two looping stroke
// sounds. Each drawable that paints with the preset gets its own set of canvas brushes, cached at
// its own size and colour. A stroke sound's volume follows the painting speed: the loudest report
// of a frame, smoothed, with the volume decaying once per frame when painting stops.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Audio;

namespace Tiko.ToolKit.LegacyDrawing;

[Serializable]
public class CanvasBrushPreset
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    public string? name;
    public float interval;
    public float scale = 1f;
    public bool random = true;
    public List<Texture?>? textures;
    public AudioClip? paintSound;
    public AudioClip? eraseSound;
    [NonSerialized] public SoundState paintSoundState;
    [NonSerialized] public SoundState eraseSoundState;
    [NonSerialized] public Dictionary<IContourDrawable, DrawableBrushCollection>? DBCs;

    /// <summary>An empty texture list becomes one empty slot (the round brush); collections held before are dropped.</summary>
    public void Initialize()
    {
        if (textures == null || textures.Count == 0) textures = new List<Texture?> { null };
        DBCs = new Dictionary<IContourDrawable, DrawableBrushCollection>(ReferenceEqualityComparer.Instance);
    }

    public DrawableBrushCollection GetBrushCollection(IContourDrawable drawable)
    {
        if (DBCs == null) Initialize();
        if (!DBCs!.TryGetValue(drawable, out var collection))
        {
            collection = new DrawableBrushCollection(textures!);
            DBCs[drawable] = collection;
        }
        return collection;
    }

    public void ClearBrushCollection(IContourDrawable drawable)
    {
        if (DBCs == null || !DBCs.Remove(drawable, out var collection)) return;
        collection.Clear();
    }

    /// <summary>How far a stamp moves on in a set of <paramref name="count"/> brushes: 1, or with
    /// <see cref="random"/> a step from 1 to count − 2 (1 when that range is empty).</summary>
    public int NextStep(int count) => random && count - 1 > 1 ? Engine.Random.Range(1, count - 1) : 1;

    /// <summary>Feeds the painted distance of this frame to the sound of the current mode and silence to the other.</summary>
    public void UpdateSound(bool is_eraser, float speed)
    {
        paintSoundState.Update(paintSound, is_eraser ? 0f : speed);
        eraseSoundState.Update(eraseSound, is_eraser ? speed : 0f);
    }

    public class DrawableBrushCollection
    {
        public List<CanvasPainterBrush> brushes = new();
        public int current_id;

        public DrawableBrushCollection(List<Texture?> textures)
        {
            foreach (var texture in textures) brushes.Add(new CanvasPainterBrush(texture, 0f, White));
        }

        public CanvasPainterBrush current_brush => brushes[((current_id % brushes.Count) + brushes.Count) % brushes.Count];

        /// <summary>Moves to the brush <paramref name="step"/> places on, staying within the set.</summary>
        public void Advance(int step) => current_id = ((current_id + step) % brushes.Count + brushes.Count) % brushes.Count;

        public void Update(float size, Color32 color)
        {
            foreach (var brush in brushes) brush.Set(brush.BrushTexture, size, color);
        }

        public void Clear()
        {
            foreach (var brush in brushes) brush.Clear();
        }
    }

    public struct SoundState
    {
        public Sound? sound;
        public int frame;
        public float max_speed;
        public float old_speed;
        public float avg_speed;

        /// <summary>One speed report: the distance painted this frame, in canvas pixels.</summary>
        public void Update(AudioClip? clip, float speed)
        {
            if (!clip.IsAlive()) return;
            var settings = ContourAnalyzisSettings.Instance;
            float tau = settings.IsAlive() ? settings!.PaintSoundTau : 0.25f;
            float scale = settings.IsAlive() ? settings!.PaintSoundScale : 1f;
            float decay = settings.IsAlive() ? settings!.PaintSoundDecay : 0.5f;
            if (!sound) sound = Audio.Audio.FindSound(clip!) ?? Audio.Audio.PlaySound(clip, 0f, 1f, false, true);
            int f = Time.FrameCount;
            if (f == frame)
            {
                max_speed = Math.Max(max_speed, speed);
            }
            else
            {
                if (sound) sound!.Volume = sound.volume * decay;
                float a = Math.Min(avg_speed, max_speed);
                old_speed = avg_speed = a;
                frame = f;
                max_speed = Math.Max(0f, speed);
            }
            avg_speed = (max_speed + old_speed * tau) / (tau + 1f);
            if (sound) sound!.Volume = Math.Clamp(Math.Max(sound.volume, avg_speed * scale), 0f, 1f);
        }
    }
}
