using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// The games whose hint is a hand of their own (the cake hand drawing a trail, the colouring hand scribbling over a
/// zone) say what to do, in the child's language, when they open and again when their hand comes to show the way to
/// a child who has waited a while: the real program, headless, opened from the map; and they praise what the child
/// finished, as the games with the standard hand do.
/// </summary>
public class OwnHintHandVoiceTests : IDisposable
{
    private readonly ProgramRun run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData("CAKE_FOR_MOMMY", "en", "DRAW_ALONG_THE_DOTS_FROM_THE_YELLOW_RING")]
    [InlineData("CAKE_FOR_MOMMY", "ru", "DRAW_ALONG_THE_DOTS_FROM_THE_YELLOW_RING")]
    [InlineData("CafePainting", "en", "PICK_A_COLOUR_AND_PAINT_THE_PICTURE")]
    [InlineData("CafePainting", "ru", "PICK_A_COLOUR_AND_PAINT_THE_PICTURE")]
    public void TheInstructionIsSaidAtTheStartAndAgainWhenTheHandShows(string scene, string lang, string prompt)
    {
        Directory.CreateDirectory(Path.Combine(run.DataDir, "config"));
        File.WriteAllText(Path.Combine(run.DataDir, "config", "prefs.json"), "{ \"VorlinAppUIViewEvent.LangUI\": { \"string\": \"" + lang + "\" } }");
        using var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, new[] { "--lang", lang });
        var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
        child.WaitForMap();
        child.OpenFromMap(scene);
        List<StartedClip> Said() => child.HeardInTheGame.Where(c => c.Group == "voice_main" && c.Clip == prompt).ToList();

        // The child waits: at the start the instruction, and again as the hand shows once the child has touched nothing
        // for a while, not at the hand's first coming some four seconds in. (Headless, a frame is a 30th of a second.)
        program.Until(() => Said().Count >= 2, TimeSpan.FromSeconds(90), $"{prompt} at {scene}'s start and again with its hand");
        var said = Said();
        double waited = (said[1].Frame - said[0].Frame) / 30.0;
        Assert.True(waited >= Zoriri.Runtime.SayGameInstruction.RepeatAfterIdle - 0.1, $"said again {waited:0.0} s after the start: the child was not idle a while");
    }

    private static readonly string[] Praises = { "BRAVO", "WELL_DONE", "GREAT", "THATS_RIGHT", "EXCELLENT", "GOOD_WORK", "SUPER_DUPER", "YOU_DID_IT" };

    [Theory]
    [InlineData("CAKE_FOR_MOMMY", 3)]                    // each of the three decorations
    [InlineData("CafePainting", 1)]                      // the coloured picture
    public void WhatTheChildFinishedIsPraisedBeforeTheFanfaresEnd(string scene, int praises)
    {
        using var program = new ControlledProgram(run, display: null, 960, 540, fps: 30, new[] { "--lang", "en" });
        var child = new ChildPlayer(program, Path.Combine(run.WorkDir, "shots"), 30);
        child.WaitForMap();
        child.OpenFromMap(scene);
        child.PlayUntilTheFanfares(GamePlay.All.Single(p => p.Scene == scene));
        List<string> Praised() => child.HeardInTheGame.Where(c => c.Group == "voice_main" && Praises.Contains(c.Clip)).Select(c => c.Clip).ToList();
        program.Until(() => Praised().Count >= praises, TimeSpan.FromSeconds(30), $"{praises} praises in {scene}");
        var said = Praised();
        Assert.Equal(said.Count, said.Distinct().Count());   // said in turn, not one phrase again and again
    }
}
