// The remote switch of voice prompts: off until read, and off when the remote value is absent.
using System;
using Tiko.ToolKit;
using Tiko.ToolKit.Remote;

namespace Common.Scripts.Modules.VoicePrompts.Scripts;

public interface IVoicePromptRemoteSettings
{
    event Action<bool> OnReadRemoteSettings;
    bool Enabled { get; set; }
    void ReadRemoteSettings();
}

public sealed class VoicePromptRemoteSettings : IVoicePromptRemoteSettings
{
    public readonly AnalyticsKey remoteKey = new AppAnalyticsKey("gp", "SoundHelperConfig");

    public event Action<bool>? OnReadRemoteSettings;

    public bool Enabled { get; set; }

    public void ReadRemoteSettings()
    {
        Enabled = RemoteConfig.GetBool(remoteKey, false, true, Source.NoSource);
        OnReadRemoteSettings?.Invoke(Enabled);
    }
}
