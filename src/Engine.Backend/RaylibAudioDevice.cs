// The sound card through Raylib: one stereo float stream that the engine's mixer fills each
// frame. Open fails (throws) when Raylib cannot start the device, as on a machine without a
// sound card; AudioOutput.TryOpen then keeps the silent output.
using System;
using Raylib_cs;

namespace Engine.Backend;

public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>Frames per stream buffer (Raylib keeps two): about 46 ms at 44.1 kHz.</summary>
    private const int BufferFrames = 2048;

    private AudioStream stream;
    private bool open;

    private RaylibAudioDevice(AudioStream stream)
    {
        this.stream = stream;
        open = true;
    }

    public string Name => "raylib";
    public bool IsSilent => false;
    public int SampleRate => 44100;

    public int FramesWanted
    {
        get
        {
            if (!open) return 0;
            // Raylib asks for a whole buffer at a time.
            return Raylib.IsAudioStreamProcessed(stream) ? BufferFrames : 0;
        }
    }

    public static RaylibAudioDevice Open()
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            AlsaErrorSilencer.Install();
            // Raylib's own warning would say what the engine's one warning then says again.
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            try { Raylib.InitAudioDevice(); }
            finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        }
        if (!Raylib.IsAudioDeviceReady()) throw new InvalidOperationException("Raylib could not open the audio device");
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var s = Raylib.LoadAudioStream(44100, 32, 2);
        Raylib.PlayAudioStream(s);
        return new RaylibAudioDevice(s);
    }

    public void Submit(ReadOnlySpan<float> stereoFrames)
    {
        if (!open || stereoFrames.Length == 0) return;
        fixed (float* p = stereoFrames) Raylib.UpdateAudioStream(stream, p, stereoFrames.Length / 2);
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
