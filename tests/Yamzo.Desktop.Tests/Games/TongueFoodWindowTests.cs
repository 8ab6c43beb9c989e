using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Engine;
using Yamzo.Desktop.Tests.Games.Play;
using Yamzo.Desktop.Tests.Games.Play.Plays;
using Xunit;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The chameleon game in a real window, read by pixels mid-game: a finger held on a letter bubble keeps the
/// tongue out across the scene, and the chameleon, its cloud, the food and the other bubble are drawn; a finger on
/// the back arrow is the arrow's, and no tongue goes out to it. Before the child has touched anything, the game says the
/// food in the cloud and then its letter, in the child's language.</summary>
public class TongueFoodWindowTests
{
    // Where the scene puts things: the chameleon's body and mouth, and the cloud.
    private static readonly Vector2 Body = new(-360f, -240f), Mouth = new(-220f, -240f), Cloud = new(-120f, 250f);

    private static bool Pink(Color32 c) => Math.Abs(c.R - 0xF2) < 40 && Math.Abs(c.G - 0x6D) < 50 && Math.Abs(c.B - 0x8B) < 50;

    private static bool Green(Color32 c) => c.G > 150 && c.G > c.R + 40 && c.G > c.B + 50;

    private static bool BubbleBlue(Color32 c) => Math.Abs(c.R - 0xCF) < 30 && Math.Abs(c.G - 0xEF) < 24 && c.B > 230;

    private static bool White(Color32 c) => c.R > 245 && c.G > 245 && c.B > 245;

    private static bool Orange(Color32 c) => Math.Abs(c.R - 0xF2) < 30 && Math.Abs(c.G - 0xA5) < 30 && Math.Abs(c.B - 0x41) < 40;

    /// <summary>The game alone in a window with one finger held on a scene point, and one picture of it, in scene
    /// units: the camera shows 768 units from bottom to top whatever the window's size.</summary>
    private sealed class Picture : IDisposable
    {
        private readonly GameWindow game;
        private SkiaSharp.SKBitmap? bitmap;
        private readonly int width, height;

        public Picture(int width, int height, string lang = "en")
        {
            this.width = width;
            this.height = height;
            game = new GameWindow("TONGUE_FOOD", width, height, lang);
        }

        public GameWindow Game => game;

        /// <summary>Holds a finger on <paramref name="world"/> from the next frame on, as long as the test runs; the
        /// press's first frame.</summary>
        public int HoldOn(Vector2 world) => game.Hold(Pixel(world), 100000);

        public void Take(Func<bool> moment, string what, TimeSpan? limit = null) => bitmap = game.ShotWhen(moment, what, withHand: true, limit);

        /// <summary>As <see cref="Take"/>, with the letter bubbles as the picture drew them (they fly one at a time): the
        /// moment holds before and after the look.</summary>
        public IReadOnlyList<(string Path, Vector2 At)> TakeLook(Func<bool> moment, string what, TimeSpan? limit = null)
        {
            var (b, shown) = game.Program.LookWhen("Root/Letters/*", _ => true, moment, what, TestShots.Folder("tongue-food"), limit ?? GameWindow.Limit);
            bitmap = b;
            return shown.Where(l => l.Screen is not null).Select(l => (l.Path, World(l.Screen!.Value))).ToList();
        }

        /// <summary>The letter bubbles in play, each at its scene point.</summary>
        public IReadOnlyList<(string Path, Vector2 At)> Letters() =>
            game.Program.Find("Root/Letters/*").Where(l => l.Screen is not null).Select(l => (l.Path, World(l.Screen!.Value))).ToList();

        /// <summary>A letter that is not the food's, standing still (the letters fly one at a time to random spots,
        /// and rest between flights) far enough from the mouth for a shot, while the others keep clear of the tongue's
        /// way to it; the others stand still too when <paramref name="allStill"/>. A finger held on it keeps the tongue
        /// out (the food's own letter is caught and eaten). Null while there is none.</summary>
        public (string Path, Vector2 At)? WrongLetterToHold(bool allStill = false)
        {
            string food = game.Program.Global("QG/TEF/TrueChar")?.GetString() ?? "";
            var letters = Letters();
            foreach (var l in letters)
            {
                string name = l.Path[(l.Path.LastIndexOf('/') + 1)..];
                if (name.Length == 0 || name[0] == '_' || (food.Length > 0 && name[0] == food[0]) || Vector2.Distance(l.At, Mouth) < 300f) continue;
                if (letters.All(o => o.Path == l.Path || ClearOfTheTongue(o.At, l.At)) && game.Still(allStill ? "Root/Letters/*" : l.Path)) return l;
            }
            return null;
        }

        /// <summary>A bubble at <paramref name="at"/> covers none of the points the test looks at on the tongue out to
        /// <paramref name="held"/>.</summary>
        private static bool ClearOfTheTongue(Vector2 at, Vector2 held) => TonguePoints(held).All(p => Vector2.Distance(at, p) > 100f);

        /// <summary>A screen point (engine pixels from the lower left) in scene units.</summary>
        public Vector2 World(Vector2 screen) => new((screen.X - width / 2f) / Scale, (screen.Y - height / 2f) / Scale);

        /// <summary>The tongue is out, its tip at <paramref name="world"/>.</summary>
        public bool TongueAt(Vector2 world) =>
            game.Program.Find("TongueRoot/Tongue").Count == 1
            && game.Program.Find("Root/TipBall").Any(t => t.Screen is { } s && Vector2.Distance(s, Pixel(world)) < 30f);

        private float Scale => height / 768f;

        /// <summary>A scene point in window pixels from the lower left, as the control channel takes them.</summary>
        public Vector2 Pixel(Vector2 world) => new(width / 2f + world.X * Scale, height / 2f + world.Y * Scale);

        public Color32 Top(Vector2 world)
        {
            var p = Pixel(world);
            var c = bitmap!.PixelAt((int)p.X, height - 1 - (int)p.Y);
            return new Color32(c.Red, c.Green, c.Blue, 255);
        }

        /// <summary>The share of the square of the given half side (scene units) around the point that passes the test.</summary>
        public double Share(Vector2 world, int half, Func<Color32, bool> test)
        {
            int hits = 0, total = 0;
            for (int dy = -half; dy <= half; dy += 2)
                for (int dx = -half; dx <= half; dx += 2)
                {
                    total++;
                    if (test(Top(world + new Vector2(dx, dy)))) hits++;
                }
            return hits / (double)total;
        }

        public void Dispose()
        {
            bitmap?.Dispose();
            game.Dispose();
        }
    }

    // The points of the tongue out to a held letter that the test looks at.
    private static Vector2[] TonguePoints(Vector2 held) => new[] { 0.3f, 0.5f, 0.7f }.Select(t => Vector2.Lerp(Mouth, held, t)).ToArray();

    [WindowFact]
    public void AHeldFingerKeepsTheTongueOutOverTheSceneItsFoodAndLetters()
    {
        // A finger lands on a standing letter that is not the food's and stays there; a press on a letter stops the
        // letters' flights, and the picture is taken once the tongue's tip has reached it and the hit's punch has left
        // it in place. A letter can set off just as the finger comes (a loaded machine's frames are long), and the press
        // then meets none: that run is started again.
        for (int attempt = 1; ; attempt++)
        {
            using var picture = new Picture(1024, 768);
            picture.Game.UntilState("Game", "Game", "Play");
            var (held, at) = picture.Game.Program.Until(() => picture.WrongLetterToHold() is { } l ? Tuple.Create(l.Path, l.At) : null,
                GameWindow.Limit, "a letter to hold standing still").ToValueTuple();
            int from = picture.HoldOn(at);
            picture.Game.Program.Until(() => picture.Game.Program.Frame > from, GameWindow.Limit, "the press's frame");
            if (!picture.Game.InState("Root/Letters", "Fly", "Stopped"))
            {
                Assert.True(attempt < 3, "the finger met no letter in three runs");
                continue;
            }
            // A run whose letters never settle so (a bubble that dodged into the tongue's way) is started again.
            IReadOnlyList<(string Path, Vector2 At)> letters;
            try
            {
                letters = picture.TakeLook(() => picture.TongueAt(at) && picture.WrongLetterToHold(allStill: true) is { } l && l.Path == held && Vector2.Distance(l.At, at) < 3f,
                    "the tongue out to the held letter, the letters in place", TimeSpan.FromSeconds(40));
            }
            catch (TimeoutException) when (attempt < 3) { continue; }
            var other = letters.Where(l => l.Path != held).Select(l => l.At).First();
            TheTongueIsOutToTheHeldLetter(picture, at, other);
            return;
        }
    }

    private static void TheTongueIsOutToTheHeldLetter(Picture picture, Vector2 held, Vector2 other)
    {
        // The tongue: pink along the line from the mouth to the held letter.
        foreach (var p in TonguePoints(held))
        {
            Assert.True(picture.Share(p, 4, Pink) > 0.5, $"no tongue at {p}: {picture.Top(p)}");
        }
        Assert.True(picture.Share(Body, 20, Green) > 0.6, $"no chameleon at {Body}: {picture.Top(Body)}");
        // A wide box: a letter may be flying over a part of the cloud.
        Assert.True(picture.Share(Cloud, 40, White) > 0.35, $"no cloud at {Cloud}: {picture.Top(Cloud)}");
        // The food stands in the cloud: far from plain white there.
        Assert.True(picture.Share(new Vector2(-230f, 240f), 30, c => !White(c)) > 0.3, $"no food in the cloud: {picture.Top(new Vector2(-230f, 240f))}");
        // The other letter's bubble, beside its letter.
        Assert.True(picture.Share(other + new Vector2(-55f, 0f), 8, BubbleBlue) > 0.5, $"no bubble at {other}: {picture.Top(other + new Vector2(-55f, 0f))}");
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("ru")]
    public void BeforeTheCatchTheFoodInTheCloudIsSaidAndThenItsLetter(string lang)
    {
        using var picture = new Picture(1024, 768, lang);
        var program = picture.Game.Program;
        picture.Game.UntilState("Game", "Game", "Play");
        string folder = $"Sounds/{lang.ToUpperInvariant()}/";
        var food = program.Until(() => program.Find("Root/FOODS/*").Select(f => f.Path[(f.Path.LastIndexOf('/') + 1)..]).FirstOrDefault(),
            GameWindow.Limit, "the food in the cloud");
        string letter = program.Global("QG/TEF/TrueChar")?.GetString() ?? "";
        // The voices of the language, in the order they started: the name is the food's (or its part before an
        // underscore), the letter's voice comes right after it.
        var heard = new List<string>();
        bool Said()
        {
            heard.AddRange(program.Clips().Select(c => c.Path).OfType<string>().Where(p => p.StartsWith(folder, StringComparison.Ordinal)));
            int name = heard.FindIndex(p => p.IndexOf('/', folder.Length) < 0 && food.StartsWith(p[folder.Length..], StringComparison.Ordinal));
            return name >= 0 && name + 1 < heard.Count;
        }
        try { program.Until(Said, GameWindow.Limit, $"the name of {food} and a voice after it"); }
        catch (TimeoutException e) { Assert.Fail($"{e.Message}\nheard [{string.Join(", ", heard)}]"); }
        int at = heard.FindIndex(p => p.IndexOf('/', folder.Length) < 0 && food.StartsWith(p[folder.Length..], StringComparison.Ordinal));
        Assert.StartsWith(folder + "_LETTERS/", heard[at + 1]);
        // A Latin letter's voice is named by the letter itself.
        if (lang == "en") Assert.Equal(folder + "_LETTERS/" + letter, heard[at + 1]);
        Assert.Empty(picture.Game.Program.Find("TongueRoot/Tongue"));
    }

    [WindowFact]
    public void AFingerHeldOnTheBackArrowSendsNoTongueThere()
    {
        // The end buttons are laid out for a camera 5.4 units high and scaled to this one (384 units high): the back
        // arrow stands at (-8.3, 4.1) of theirs, in the upper-left corner of a wide window.
        var back = new Vector2(-8.3f, 4.1f) * (384f / 5.4f);
        using var picture = new Picture(1280, 720);
        picture.Game.UntilState("Game", "Game", "Play");
        // A tongue sent there would be out 40 frames after the finger came down; the picture comes later still.
        int from = picture.HoldOn(back);
        picture.Game.UntilPassed(from, 45, 0.8);
        picture.Take(() => true, "the finger held on the back arrow");

        Assert.True(picture.Share(back + new Vector2(-25f, 0f), 6, Orange) > 0.5, $"no back arrow at {back}: {picture.Top(back + new Vector2(-25f, 0f))}");
        // A tongue sent there would be out 40 frames after the finger came down.
        for (float t = 0.2f; t <= 0.8f; t += 0.2f)
        {
            var p = Vector2.Lerp(Mouth, back, t);
            Assert.True(picture.Share(p, 4, Pink) < 0.1, $"a tongue at {p}: {picture.Top(p)}");
        }
    }

    /// <summary>The food in the cloud and the letter bubbles in play ("TOMATO: G K T").</summary>
    private static string Round(ChildFromTheTile road)
    {
        var program = road.Program;
        string food = program.Find("Root/FOODS/*").Where(f => f.InsideScreen(program.Width, program.Height)).Select(f => f.Path[(f.Path.LastIndexOf('/') + 1)..])
            .OrderBy(n => n, StringComparer.Ordinal).FirstOrDefault() ?? "";
        var letters = program.Find("Root/Letters/*").Where(l => l.InsideScreen(program.Width, program.Height))
            .Select(l => l.Path[(l.Path.LastIndexOf('/') + 1)..]).Where(n => n.Length > 0 && n[0] != '_').OrderBy(n => n, StringComparer.Ordinal);
        return $"{food}: {string.Join(" ", letters)}";
    }

    [WindowFact]
    public void FromItsTileNothingOfARoundIsLeftBehindTheFanfaresAndTheTransferMenu()
    {
        using var road = ChildFromTheTile.OnTheMap("tongue-food-end");
        var after = new List<string>();
        void Look()
        {
            string now = Round(road);
            if (!after.Contains(now)) after.Add(now);
        }
        road.PlayWatching(new TongueFoodPlay(), () => null, () =>
        {
            road.Program.Until(() =>
            {
                Look();
                return road.Program.Find("TransferMenu(Clone)/Strip/Row/*/Holder/Plate").Count > 0 || road.Program.Find(ChildPlayer.Medal).Count > 0;
            }, TimeSpan.FromSeconds(90), "the transfer menu");
            road.Child.WaitForTransferMenu("TONGUE_FOOD");
            Look();
        });
        // The last letter caught, the food and the bubbles left go: a food beside letters none of which is its own
        // would be a round the child cannot win.
        Assert.True(after.SequenceEqual(new[] { ": " }), $"after the win: {string.Join("; ", after)}\nshots in {road.Shots}");
    }
}
