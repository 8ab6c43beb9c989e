/*
 * Checks that the zone's sounds exist in the shipped content and that the favourites are picked
 * fairly. VoiceLanguages turns the voice files on disk into test cases, and for each language the
 * test builds the sound names the zone would ask for and passes them to Playable, which goes
 * through the real sound loader. The remaining tests cover the medal and picture sounds, the
 * mapping from icon to sound name and the turn order of NextIcon.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Engine;
using Engine.Testing;
using Tiko.ToolKit;
using Xunit;
using Zoriri.Tests;

namespace Common.Scripts.Modules.ParentZone.Tests;

/// <summary>What the zone says and plays, from the content the program ships, as the sound loader finds it.</summary>
public sealed class ParentZoneSoundsTests : IDisposable
{
    private readonly EngineTestHost host = new();
    private readonly Yamzo.Tests.ShippedContent content = new();

    public void Dispose()
    {
        content.Dispose();
        host.Dispose();
    }

    /// <summary>Every language the zone's voices are written for.</summary>
    public static TheoryData<string> VoiceLanguages()
    {
        // The cases come from the file names, so a new voice file is tested without a change here.
        // The names are sorted because the directory order is not guaranteed.
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Yamzo.Tests.ShippedContent.DefaultRoot, "Voices", "ParentZone"), "*.yaml").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    /// <summary>
    /// A sound that is not found gives null and fails the pattern, as does a clip that is not mono
    /// at 22050 Hz or lasts 0.1 s or less.
    /// </summary>
    private static bool Playable(string name) =>
        Zoriri.SoundLoader.SoundLoader.GetAudioClip(name) is { Channels: 1, Frequency: 22050, Length: > 0.1f };

    [Theory]
    [MemberData(nameof(VoiceLanguages))]
    public void EveryStatusTitleAndEveryFavouriteGamesNameIsSpokenInTheLanguage(string language)
    {
        // The file name must match an enum member exactly, including case; otherwise Parse throws
        // and the case fails.
        var app = FoodsTestApp.Start(host, Enum.Parse<VorlinAppUILang>(language));
        // Gathers the missing names before asserting, so one failure lists the language's whole
        // gap.
        var missing = Enumerable.Range(0, MedalStatus.Titles.Length).Select(s => MedalStatus.VoicePath(app.currentLangStr, s))
            .Concat(Enumerable.Range(0, Common.Scripts.Independent.Helpers.GameIconHelper.GamesOrder.vs.Count)
                .Select(i => QE_ParentZoneFavouriteGamesAnimation.SoundNameOf(i + "S(Clone)", app.currentLangStr)!))
            .Where(n => !Playable(n))
            .ToList();
        Assert.True(missing.Count == 0, $"{language}: nothing to play at {string.Join(", ", missing)}");
    }

    [Fact]
    public void TheMedalsSoundsAndEveryClipOfTheChildsPictureHaveTheirSound()
    {
        FoodsTestApp.Start(host, VorlinAppUILang.en);
        var template = File.ReadAllText(Path.Combine(content.Root, "Resources", "Prefabs", "ParentZone", "ParentZonePrefab.template.yaml"));
        // Distinct keeps the order of first appearance, so the expected list below also fixes the
        // order of the clips in the template.
        var clips = System.Text.RegularExpressions.Regex.Matches(template, @"Animations/ParentZone/(\w+)").Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.Equal(new[] { "CHILD_HOP", "CHILD_WIGGLE", "CHILD_GROW" }, clips);
        var names = new[] { QE_ParentZoneSetCategoryIconOnMedal.MedalSound, "Sounds/_PARENT_ZONE/medal_03" }
            .Concat(clips.Select(c => QE_GenderControlAnimation.SoundsPath + c));
        Assert.DoesNotContain(names, n => !Playable(n));
    }

    /// <summary>
    /// The number before the S selects the game, with or without "(Clone)" behind it. The language
    /// is lower-cased for the folder, so "enGB" reads from "engb"; an icon without a number, or
    /// with one outside the list, has no sound name.
    /// </summary>
    [Theory]
    // A few scenes say another clip's name; every other says its own.
    [InlineData("33S(Clone)", "en", "en/_GAMES/ANGLES_PARTS_AND_WHOLES")]
    [InlineData("7S", "EN", "en/_GAMES/SIZES_2")]
    [InlineData("0S", "enGB", "engb/_GAMES/PIZZA")]
    [InlineData("38S", "de", "de/_GAMES/Sandwich")]
    [InlineData("Icon", "en", null)]
    [InlineData("999S", "en", null)]
    public void AFavouritesIconSaysItsGamesNameInTheLanguage(string icon, string language, string? expected) =>
        Assert.Equal(expected, QE_ParentZoneFavouriteGamesAnimation.SoundNameOf(icon, language));

    [Fact]
    public void TheFavouritesTakeTurnsAndNeverTheSameTwiceRunning()
    {
        var animation = host.Add<QE_ParentZoneFavouriteGamesAnimation>("Favourites");
        var slots = new[] { new SceneObject("A"), new SceneObject("B"), new SceneObject("C") };
        animation.Icons = slots.ToList();
        // 300 picks from three icons make 100 full passes.
        var picked = Enumerable.Range(0, 300).Select(_ => animation.NextIcon()!.Name).ToList();
        // Sorting each group of three shows that a pass plays every icon once, whatever its order.
        for (int pass = 0; pass < 100; pass++)
            Assert.Equal(new[] { "A", "B", "C" }, picked.Skip(pass * 3).Take(3).Order());
        // Runs over the pass borders too, where a fresh shuffle could otherwise begin with the
        // icon just played.
        for (int i = 1; i < picked.Count; i++) Assert.NotEqual(picked[i - 1], picked[i]);
        // Passes come in more than one order.
        Assert.True(Enumerable.Range(0, 100).Select(p => string.Concat(picked.Skip(p * 3).Take(3))).Distinct().Count() > 2);

        // One favourite: it is the only one to play.
        animation.Icons = new List<SceneObject> { slots[0] };
        Assert.Equal(new[] { "A", "A", "A" }, Enumerable.Range(0, 3).Select(_ => animation.NextIcon()!.Name));
        // With no icons there is nothing to pick, and NextIcon returns null instead of throwing.
        animation.Icons = new List<SceneObject>();
        Assert.Null(animation.NextIcon());
    }
}
