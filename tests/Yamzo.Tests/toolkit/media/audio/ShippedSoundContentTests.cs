using System;
using Common.Scripts.Modules.VoicePrompts.Scripts;
using Engine;
using Engine.Testing;
using Tiko.ToolKit.Configuration;
using Tiko.ToolKit.State;
using Xunit;
using Zoriri.SoundLoader;

namespace Tiko.ToolKit.Audio.Tests;

/// <summary>The program's own content: every voice prompt speaks in each voiced language, and the mixer and click are there.</summary>
public sealed class ShippedSoundContentTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData(VorlinAppUILang.en)]
    [InlineData(VorlinAppUILang.ru)]
    public void Every_voice_prompt_has_a_mono_22_kHz_clip_the_loader_finds(VorlinAppUILang lang)
    {
        var sceneManager = new AppSceneManager();
        sceneManager.Init(SettingsAsset.CreateInstance<SceneSettings>());
        var app = host.Add<AppState>(AppState.ObjectName);
        app.Enabled = false;
        app.Init(sceneManager, SettingsAsset.CreateInstance<AppSettings>());
        app.currentLang = lang;
        var prompts = new VoicePromptService(app, new VoicePromptRemoteSettings());

        foreach (var id in Enum.GetNames<AudioClipNames>())
        {
            var clip = SoundLoader.GetAudioClip(prompts.ClipPath(id), out var group);
            Assert.True(clip is not null, $"{lang}: no clip for {id}");
            Assert.Equal((id, 1, 22050, SoundLoader.MixerGroup.voice_main), (clip!.Name, clip.Channels, clip.Frequency, group));
            Assert.InRange(clip.Length, 0.2f, 6f);
        }
    }

    [Fact]
    public void The_mixer_holds_the_four_sound_groups_and_the_click_is_built_in()
    {
        foreach (var name in new[] { "sfx", "voice_main", "voice_back", "music" })
            Assert.Equal(name, AudioController.GetGroup(name).MixerGroup?.Name);

        Audio.PlayClick();
        Assert.True(Audio.ClickSound!.IsPlaying);
    }
}
