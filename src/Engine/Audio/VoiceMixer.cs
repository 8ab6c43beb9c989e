// Mixes the playing sources into stereo frames for a device. Each voice keeps its own read
// head in the clip, which follows the source's pitch (negative reads backwards) with linear
// interpolation; a head that drifts from the source's clock (a seek, a restart) jumps back
// to it. Mono clips go to both sides. Nothing is allocated while mixing.
using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;

namespace Engine;

internal sealed class VoiceMixer
{
    private readonly ConditionalWeakTable<object, Head> heads = new();

    private sealed class Head
    {
        public double Position;
        public int Generation = -1;
    }

    public void Forget() => heads.Clear();

    public void Render(IReadOnlyList<AudioSource> sources, Span<float> stereo, int rate)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsAlive()) continue;
            var v = s.MainVoice;
            // A paused voice keeps its place but is not heard (its clock stands still, so the head would replay the same
            // quarter second over and over).
            if (v.Active && !s.IsPaused) Mix(v, s, stereo, frames, rate, s.EffectiveVolume);
            for (int k = 0; k < s.OneShots.Count; k++)
                Mix(s.OneShots[k], s, stereo, frames, rate, s.EffectiveVolume * s.OneShots[k].VolumeScale);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    private void Mix(AudioVoice v, AudioSource s, Span<float> stereo, int frames, int rate, float gain)
    {
        var clip = v.Clip;
        if (clip is null || !v.Active || v.Delay > 0) return;
        var head = heads.GetOrCreateValue(v);
        if (head.Generation != v.Generation || Math.Abs(head.Position - v.Position) > clip.Frequency * 0.25)
        {
            head.Position = v.Position;
            head.Generation = v.Generation;
        }
        if (gain <= 0f) { head.Position = v.Position; return; }
        double step = s.Pitch * clip.Frequency / rate;
        var data = clip.Data;
        int ch = clip.Channels, n = clip.Samples;
        double p = head.Position;
        for (int f = 0; f < frames; f++)
        {
            if (p >= n || p < 0)
            {
                if (!v.Loop) break;
                p = ((p % n) + n) % n;
            }
            int i0 = (int)p;
            int i1 = i0 + 1 < n ? i0 + 1 : (v.Loop ? 0 : i0);
            float t = (float)(p - i0);
            float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
            float r = ch > 1 ? data[i0 * ch + 1] + (data[i1 * ch + 1] - data[i0 * ch + 1]) * t : l;
            stereo[f * 2] += l * gain;
            stereo[f * 2 + 1] += r * gain;
            p += step;
        }
        head.Position = p;
    }
}
