using System;
using System.Linq;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The mushroom jump in the real program, mid-game: the character has landed on its mushroom and the first row
/// has come in; one screenshot shows the sky, the ground, the character, the letter's bubble and the row's three mushrooms
/// with their letters on their caps.</summary>
public class MushroomsWindowTests
{
    [WindowFact]
    public void MidGameTheRowOfMushroomsTheCharacterAndTheLettersAreDrawn()
    {
        using var game = new GameWindow("Mushrooms");
        var program = game.Program;
        // The row is in once its three letters show and its mushrooms have grown to their size and stand still.
        // The row comes after the spoken instruction and the character's walk in, some 4 s of game time, and the program
        // under control steps its clock a sixtieth of a second a frame: on a loaded machine that is minutes of the wall's
        // time. So the game gets a minute of its own time (a stuck start fails there), however long the wall takes.
        // Every cap of the row has its letter (a short list of wrong letters once left two of them blank).
        bool Letters() => new[] { "Slot0", "Slot1", "Slot2" }.All(s => program.Find(s + "/Letter").Any(l => !string.IsNullOrEmpty(l.Text)));
        double giveUp = program.Time + 60;
        program.Until(() => Letters() || program.Time >= giveUp, 6 * GameWindow.Limit, "the first row's letters or a minute of the game's time");
        Assert.True(Letters(), $"the first row's letters within a minute of the game's time (now {program.Time:0.0} s)");
        using var b = game.ShotWhen(() => game.Still("Slot0/Mushrooms") && game.Still("Slot2/Mushrooms") && game.Still("CharacterParent"), "the first row in and the character still");
        if (Environment.GetEnvironmentVariable("YAMZO_SHOT_DIR") is { } dir)
            using (var f = System.IO.File.Create(System.IO.Path.Combine(dir, "Mushrooms.png"))) b.Encode(f, SKEncodedImageFormat.Png, 100);

        Assert.True(ShareAround(b, 0, 700, 200, 40, c => c.Blue > 200 && c.Red < 200) > 0.8, "the sky is drawn");
        Assert.True(ShareAround(b, -700, -720, 100, 30, c => Near(c, Grass, 24)) > 0.6, "the ground is drawn");
        foreach (int x in new[] { -480, 0, 480 })
            Assert.True(ShareAround(b, x, 130, 130, 40, c => Caps.Any(t => Near(c, t, 20))) > 0.35, $"the mushroom at {x} is drawn in its colour");
        // White letters on the caps.
        Assert.True(ShareAround(b, 0, 40, 700, 60, c => c.Red > 240 && c.Green > 240 && c.Blue > 240) > 0.01, "the letters show on the caps");
        double body = ShareAround(b, 0, -500, 110, 110, c => !(c.Blue > 200 && c.Red < 200) && !Near(c, Grass, 24));
        Assert.True(body > 0.4, $"the character stands on its mushroom ({body:0.00})");
        Assert.True(ShareAround(b, 300, -260, 70, 70, c => c.Red > 240 && c.Green > 240 && c.Blue > 240) > 0.3, "the letter's bubble shows");
    }

    private static readonly SKColor Grass = new(0x7C, 0xCB, 0x5B);

    private static readonly SKColor[] Caps = { new(0xE8, 0x41, 0x3C), new(0xF2, 0x8C, 0x38), new(0xB9, 0x73, 0x3F), new(0xA8, 0x74, 0xD6) };
}
