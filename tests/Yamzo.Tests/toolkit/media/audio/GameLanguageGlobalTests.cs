using System;
using Engine.StateMachines;
using Tiko.ToolKit;
using Tiko.ToolKit.Audio.Tests;
using Xunit;
using Group = Zoriri.SoundLoader.SoundLoader.MixerGroup;

namespace Zoriri.SoundLoader.Tests;

/// <summary>The language global the state machines name their number clips by ("ru" + "/3"): set when the sound
/// bundle starts, following each change of the language, and resolving to that language's built-in clip.</summary>
public sealed class GameLanguageGlobalTests : IDisposable
{
    private readonly SoundWorld world = new();

    public GameLanguageGlobalTests()
    {
        // Different lengths tell the languages' clips apart.
        world.Wav("Resources/Sounds/EN/3.wav", 0.25f).Wav("Resources/Sounds/RU/3.wav", 0.75f);
    }

    public void Dispose() => world.Dispose();

    private static string GameLang => FsmVariables.Global.GetOrAdd<FsmString>(GameLanguageGlobal.Name).Value;

    [Theory]
    [InlineData(VorlinAppUILang.en, "en", 0.25f)]
    [InlineData(VorlinAppUILang.ru, "ru", 0.75f)]
    public void The_global_holds_the_language_from_the_start_and_a_number_clip_resolves_in_it(VorlinAppUILang lang, string code, float seconds)
    {
        world.Language(lang);
        Assert.Equal("", GameLang);

        AudioAssetBundlePivra.Initialize();

        Assert.Equal(code, GameLang);
        var clip = SoundLoader.GetAudioClip(GameLang + "/3", out var group);
        Assert.NotNull(clip);
        Assert.Equal(seconds, clip!.Length, 2);
        Assert.Equal(Group.voice_main, group);
    }

    [Fact]
    public void A_change_of_language_is_followed_at_once_also_after_a_second_start()
    {
        var app = world.Language(VorlinAppUILang.en);
        AudioAssetBundlePivra.Initialize();
        AudioAssetBundlePivra.Initialize();

        app.currentLang = VorlinAppUILang.ru;
        Assert.Equal("ru", GameLang);
        Assert.Equal(0.75f, SoundLoader.GetAudioClip(GameLang + "/3")!.Length, 2);

        // The language screen may write a button's own name; the next change writes the language again.
        FsmVariables.Global.GetOrAdd<FsmString>(GameLanguageGlobal.Name).Value = "zh_tw";
        app.currentLang = VorlinAppUILang.en;
        Assert.Equal("en", GameLang);
        Assert.Equal(0.25f, SoundLoader.GetAudioClip(GameLang + "/3")!.Length, 2);
    }
}
