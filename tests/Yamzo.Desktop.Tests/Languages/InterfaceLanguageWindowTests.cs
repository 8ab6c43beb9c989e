using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Engine.Localization;
using SkiaSharp;
using Xunit;
using Yamzo.Desktop.Tests.Games.Play;

namespace Yamzo.Desktop.Tests;

/// <summary>
/// One language of each script, in the real program in a real window, from the map to the letter game: the letters
/// card is named in the language and drawn, the card and the tapped game say their names from the language's own
/// voices, and the game shows and says the letters of the language's alphabet. Japanese and Hindi have no alphabet of
/// their own: their letter game teaches the English letters in the English voice, while names stay in the language.
/// </summary>
[Collection(InProcessEngine.Name)]
public class InterfaceLanguageWindowTests : IDisposable
{
    private const string Latin = @"^[A-Za-z\u00C0-\u024F ]+$";
    private const string Cyrillic = @"^[\p{IsCyrillic} ]+$";
    private const string Arabic = @"^[\p{IsArabic} ]+$";
    private const string Devanagari = @"^[\p{IsDevanagari} ]+$";
    private const string Cjk = @"^[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}\p{IsHangulSyllables}]+$";

    private readonly ProgramRun run = new();

    public InterfaceLanguageWindowTests() => LocalizationManager.Load(Path.Combine(AppContext.BaseDirectory, "content", "Localization"));

    public void Dispose() => run.Dispose();

    [WindowTheory]
    [InlineData("de", Latin, "DE", Latin, "DE")]
    [InlineData("ru", Cyrillic, "RU", Cyrillic, "RU")]
    [InlineData("ar", Arabic, "AR", Arabic, "AR")]
    [InlineData("hi", Devanagari, "HI", Latin, "EN")]
    [InlineData("ja", Cjk, "JA", Latin, "EN")]
    public void TheMapAndTheLetterGameSpeakTheLanguage(string code, string cardScript, string names, string letterScript, string letters)
    {
        var shots = TestShots.Folder("languages");
        using var display = new XvfbSession(1280, 720);
        using var program = new ControlledProgram(run, display.DisplayName, 960, 540, fps: 30, new[] { "--lang", code });
        var child = new ChildPlayer(program, shots, 30);
        child.WaitForMap();
        // The letters card's name, in the language's script, drawn with some width.
        var card = program.Until(() => program.Find("Pagination/Row/Row/LETTERS/Visual/Name").FirstOrDefault(c => !string.IsNullOrEmpty(c.Text)),
            TimeSpan.FromSeconds(30), "the letters card's name");
        child.Keep($"map-{code}");
        Assert.True(LocalizationManager.TryGetTranslation("Map/Categories/LETTERS", out var expected, code));
        Assert.Equal(expected, card.Text);
        Assert.Matches(cardScript, card.Text);
        Assert.True(card.Width > 10, $"the card's name {card.Text} is not drawn: {card.Rect}");

        child.OpenFromMap("Letters");

        // The round's letter, drawn on screen.
        var letter = program.Until(() => program.Find("Root/Letter").FirstOrDefault(l => !string.IsNullOrEmpty(l.Text) && l.Width > 10
                && l.InsideScreen(program.Width, program.Height)), TimeSpan.FromSeconds(60), "the letter of the round on screen");
        Assert.Matches(letterScript, letter.Text);

        var said = program.Until(() => child.Heard.FirstOrDefault(c => Folder(c, "_LETTERS") is not null), TimeSpan.FromSeconds(60),
            "the letter said");
        // The letter is seen too: its warm colour fills part of its box once the round has come in.
        var shot = Path.Combine(shots, $"letters-{code}.png");
        program.Until(() => LetterShare(program, shot, letter) > 0.03, TimeSpan.FromSeconds(60), $"the letter {letter.Text} drawn in {shot}");
        var heard = child.Heard;
        Assert.True(heard.Any(c => Folder(c, "_CATEGORIES") == names && c.Clip == "LETTERS"), $"the card's name was not said from {names}: {Said(heard)}");
        Assert.True(heard.Any(c => Folder(c, "_GAMES") == names && c.Clip == "Letters"), $"the game's name was not said from {names}: {Said(heard)}");
        Assert.Equal(letters, Folder(said, "_LETTERS"));
    }

    /// <summary>The share of the letter's box, in a look at this frame, drawn in the letter's colour: the box is read in
    /// the look, as the frame drew the letter still coming in.</summary>
    private static double LetterShare(ControlledProgram program, string file, ShownObject letter)
    {
        var (bitmap, shown) = program.Look(letter.Path, file);
        using var _ = bitmap;
        if (shown.FirstOrDefault(l => l.Path == letter.Path)?.Rect is not { } r) return 0;
        int x0 = Math.Clamp((int)r.X0, 0, bitmap.Width - 1), x1 = Math.Clamp((int)r.X1, x0 + 1, bitmap.Width);
        int y0 = Math.Clamp(bitmap.Height - (int)r.Y1, 0, bitmap.Height - 1), y1 = Math.Clamp(bitmap.Height - (int)r.Y0, y0 + 1, bitmap.Height);
        return PixelShare.Share(bitmap, x0, y0, x1, y1, c => PixelShare.Near(c, 0xC8, 0x50, 0x2E, 40));
    }

    /// <summary>The language folder of a built-in clip under Sounds/LANG/KIND/ ("RU"), null for any other clip.</summary>
    private static string? Folder(StartedClip clip, string kind)
    {
        var parts = clip.Path?.Split('/') ?? Array.Empty<string>();
        return parts.Length == 4 && parts[0].Equals("Sounds", StringComparison.OrdinalIgnoreCase) && parts[2] == kind ? parts[1].ToUpperInvariant() : null;
    }

    private static string Said(IEnumerable<StartedClip> clips) => string.Join(", ", clips.Select(c => c.Path ?? c.Clip));
}
