using System;
using System.IO;
using System.Linq;
using System.Numerics;
using SkiaSharp;
using Xunit;
using static Yamzo.Desktop.Tests.Games.GameSceneShot;

namespace Yamzo.Desktop.Tests.Games;

/// <summary>The built meshes where the games show them, in the real program: the bite the fish takes out of its
/// berries, and the cream drawn as one band along the finger.</summary>
public class MeshGenWindowTests
{
    /// <summary>As the fish bites, every berry it came for shows a round gap on the side of its mouth where the water
    /// behind shows through, while the berry's other side is whole.</summary>
    [WindowFact]
    public void TheFishBitesEachBerryOnTheSideOfItsMouth()
    {
        // The bite shows for half a second, which a look on a busy machine can step over (the game goes on to the next
        // round, and no second bite comes without a tap): the test's copy holds the bite.
        using var game = new GameWindow("AKVARIUM_SC", editContent: content =>
        {
            var scene = Path.Combine(content, "Scenes", "AKVARIUM_SC.scene.yaml");
            const string Bite = "- { type: Wait, time: 0.5 }\n              transitions: { FINISHED: Gulp }";
            var yaml = File.ReadAllText(scene);
            Assert.Contains(Bite, yaml);
            File.WriteAllText(scene, yaml.Replace(Bite, Bite.Replace("0.5", "600")));
        });
        game.Program.Until(() => game.InState("Game", "Aquarium", "Play") && game.Program.GlobalObject("Roror/Hand/OriginalObject")?.Screen is not null,
            GameWindow.Limit, "the child's first turn");
        var plate = game.Program.GlobalObject("Roror/Hand/OriginalObject")!;
        game.Program.Tap(plate.Screen!.Value);
        // The berries are read in the look that is the picture: the plate may still be on its way to the fish.
        bool Berry(Play.ShownObject p) => p.Path.Contains(plate.Path, StringComparison.Ordinal) && p.Rect is not null;
        var (b, shown) = game.LookWhen("Body/Picture", o => o.Any(Berry), () => game.InState("Game", "Aquarium", "Bite"), "the fish's bite");
        using var _ = b;
        var berries = shown.Where(Berry).ToList();
        Assert.NotEmpty(berries);
        foreach (var berry in berries)
        {
            var r = berry.Rect!.Value;
            // Screen rows run from the top; the rectangle is in engine pixels from the lower left. The berries lie under
            // the water's tint, so a bite shows as the water beside them.
            SKColor At(float u, float v) => b.GetPixel((int)(r.X0 + u * (r.X1 - r.X0)), b.Height - (int)(r.Y0 + v * (r.Y1 - r.Y0)));
            var water = At(0.5f, 1.5f);
            double Water(float u, float v)
            {
                int x = (int)(r.X0 + u * (r.X1 - r.X0)), y = b.Height - (int)(r.Y0 + v * (r.Y1 - r.Y0));
                return Share(b, x - 2, y - 2, x + 3, y + 3, c => Near(c, water, 24));
            }
            Assert.True(Water(0.2f, 0.45f) > 0.5, $"{berry.Path} {r} is bitten on the left, by the fish's mouth ({At(0.2f, 0.45f)}, water {water})");
            Assert.True(Water(0.62f, 0.38f) < 0.2, $"{berry.Path} {r} is whole on its right ({At(0.62f, 0.38f)}, water {water})");
        }
    }

    private static readonly SKColor Outline = new(0x5A, 0x3E, 0x33), White = new(0xFF, 0xFF, 0xFF);

    /// <summary>Once the finger has drawn the wave, its cream is one band: white along the finger's whole way, with no
    /// outline crossing it (a row of separate pieces would show each piece's rim over the one before).</summary>
    [WindowFact]
    public void TheCreamIsOneUnbrokenBandAlongTheFingersWay()
    {
        const double scale = H / 1536.0;
        (double X, double Y)[] way = { (-540, 60), (-270, 140), (0, 60), (270, 140), (540, 60) };
        using var game = new GameWindow("CAKE_FOR_MOMMY");
        var program = game.Program;
        // On the first trail's turn, one press from its ring through the wave's points, half a second a stretch at 60
        // frames a second (the press goes by frames, whatever the frames' time).
        game.UntilState("Game", "Cake", "Turn");
        program.Path(way.Select(p => new Vector2((float)(W / 2 + p.X * scale), (float)(H / 2 + p.Y * scale))).ToList(), 4 * 31);
        // Drawn, its dotted trail goes (what is white then is the cream's); a slip off the trail is heard as "uh-oh".
        bool oops = false;
        program.Until(() => (oops |= program.Clips().Any(c => c.Clip == "oops")) || program.Find("Cake/Guides/Guide0").Count == 0,
            GameWindow.Limit, "the wave drawn");
        Assert.False(oops, "the finger slipped off the first trail");
        // The picture before the cake hand shows the next trail (it waits a while on each turn).
        bool HandAway() => game.InState("Help/CakeHand", "CakeHand", "Rest", "Stop", "Wait")
            && program.Find("Help/CakeHand").All(h => h.Alpha is null or < 0.03f);
        using var b = game.ShotWhen(() => program.Find("Cake/Guides/Guide0").Count == 0 && HandAway(), "the wave drawn, the cake hand away");

        int along = 0, white = 0, rim = 0;
        for (int i = 1; i < way.Length; i++)
            for (double t = 0.1; t < 0.85; t += 0.1)
            {
                var (x, y) = Pixel(way[i - 1].X + (way[i].X - way[i - 1].X) * t, way[i - 1].Y + (way[i].Y - way[i - 1].Y) * t);
                along++;
                if (Share(b, x - 2, y - 2, x + 3, y + 3, c => Near(c, White, 30)) > 0.3) white++;
                if (Share(b, x - 3, y - 3, x + 4, y + 4, c => Near(c, Outline, 40)) > 0) rim++;
            }
        Assert.True(white == along, $"the cream is white at {white} of {along} points along the finger's way");
        Assert.True(rim == 0, $"an outline crosses the cream at {rim} of {along} points");
    }
}
