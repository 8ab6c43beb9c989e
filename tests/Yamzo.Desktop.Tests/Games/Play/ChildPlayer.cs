using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit;

namespace Yamzo.Desktop.Tests.Games.Play;

/// <summary>
/// Plays the first edition the way a child does, in a running program: finds a game's tile on the map (tapping the
/// next category's card until its category shows), taps it, then copies the hint hand (a tap on what it shows, or a
/// drag from there to where it carries it) until the fanfares sound, waits for the transfer menu, checks its plates,
/// and goes back to the map. What it did and heard is kept for the test's assertions and its failure messages.
/// </summary>
public sealed class ChildPlayer
{
    private readonly ControlledProgram program;
    private readonly string shots;
    private readonly List<StartedClip> heard = new();
    private readonly List<string> log = new();
    private int gameStart;

    public ChildPlayer(ControlledProgram program, string shots, int fps)
    {
        this.program = program;
        this.shots = shots;
        Fps = fps;
        Directory.CreateDirectory(shots);
    }

    public int Fps { get; }

    /// <summary>The catalogue's game scenes; a game's tile on the map is named by its place here ("11S").</summary>
    public static IReadOnlyList<string> Catalogue { get; } = ReadCatalogue();

    /// <summary>Every sound started so far, in order.</summary>
    public IReadOnlyList<StartedClip> Heard { get { Listen(); return heard; } }

    /// <summary>The sounds started since the last game opened.</summary>
    public IReadOnlyList<StartedClip> HeardInTheGame => Heard.Skip(gameStart).ToList();

    /// <summary>The hint's drags that the game did not take, copied as taps instead ("scene: what").</summary>
    public List<string> DragsNotTaken { get; } = new();

    public string Log => string.Join("\n", log);

    /// <summary>A box of the window the game does not show in (a banner's band): a child does not see what is under it,
    /// and a tap there is the banner's.</summary>
    public (float X0, float Y0, float X1, float Y1)? Covered { get; set; }

    /// <summary>Whether a child sees <paramref name="o"/> to touch it: inside the window, its centre not under
    /// <see cref="Covered"/>.</summary>
    public bool Sees(ShownObject o) =>
        o.InsideScreen(program.Width, program.Height)
        && !(Covered is { } c && o.Centre.X >= c.X0 && o.Centre.X <= c.X1 && o.Centre.Y >= c.Y0 && o.Centre.Y <= c.Y1);

    /// <summary>Forgets what the last game's play noted, so that a failure message tells of its own game only.</summary>
    public void StartAnotherGame()
    {
        log.Clear();
        DragsNotTaken.Clear();
    }

    /// <summary>The catalogue's games category by category, in the order the map's cards run (the shipped layout's order).</summary>
    public static List<string> MapOrder { get; } = ReadMapOrder();

    private static List<string> ReadMapOrder()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "RemoteSettingsFillData.asset.yaml"));
        var order = new List<string>();
        foreach (Match m in Regex.Matches(text, @"app_categoryGamesNew_\w+, StringValue: ""([^""]*)"""))
            foreach (var tile in m.Groups[1].Value.Split('_', StringSplitOptions.RemoveEmptyEntries))
                if (int.TryParse(tile.TrimEnd('S'), out int place) && place < Catalogue.Count && !order.Contains(Catalogue[place]))
                    order.Add(Catalogue[place]);
        return order;
    }

    private static IReadOnlyList<string> ReadCatalogue()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Resources", "GamesOrder.asset.yaml"));
        var list = Regex.Match(text, @"^vs: \[(?<v>[^\]]*)\]", RegexOptions.Multiline).Groups["v"].Value;
        return list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    }

    private void Listen() => heard.AddRange(program.Clips());

    /// <summary>Adds a line to the play's log, reported with a failure.</summary>
    public void Note(string line) => log.Add($"[{program.Frame}] {line}");

    public void Keep(string name) => program.Shot(Path.Combine(shots, $"{Fps}fps-{name}.png"));

    /// <summary>The map with its tiles on screen, after the logo or a game.</summary>
    public void WaitForMap()
    {
        program.Until(() => !CloseTheAd() && program.ActiveScene == "ICONS" && CurrentTiles().Any(t => t.InsideScreen(program.Width, program.Height)),
            TimeSpan.FromSeconds(90), "map with its tiles on screen");
        Listen();
    }

    // Game tiles ("12S") and, in the cartoons' row, the cartoons' places ("0VS").
    private IReadOnlyList<ShownObject> CurrentTiles() =>
        program.Find("Strip/CurIconsHolder/*/*").Where(o => Regex.IsMatch(o.Path, @"/CurIconsHolder/\w+/\d+V?S$")).ToList();

    /// <summary>The tile where it stands once the strip has stopped moving (a tap on a sliding strip lands on another
    /// tile); null when the shown row has no such tile.</summary>
    private ShownObject? TileAtRest(string tile)
    {
        IReadOnlyList<ShownObject> Read() => CurrentTiles().Where(t => t.Path.EndsWith("/" + tile, StringComparison.Ordinal)).ToList();
        if (Read().Count == 0) return null;
        try { program.UntilInPlace(() => Read().Select(t => t.Centre).ToList(), TimeSpan.FromSeconds(15), $"the tile {tile}"); }
        catch (TimeoutException) { Note($"the tile {tile} kept moving"); }
        return Read().FirstOrDefault();
    }

    /// <summary>Taps the card one place right of the middle one, which brings in the next category, and waits for the
    /// new row to come and rest (a tap on a sliding strip or card lands elsewhere); false when the tap brought in nothing.</summary>
    public bool NextCategory()
    {
        string before = string.Join(",", CurrentTiles().Select(t => t.Path));
        Note("tap the next category's card");
        program.Tap(new Vector2(program.Width * 580f / 960f, program.Height * 490f / 540f));
        try { program.Until(() => string.Join(",", CurrentTiles().Select(t => t.Path)) != before, TimeSpan.FromSeconds(10), "the next category"); }
        catch (TimeoutException)
        {
            Note("the card's tap brought in nothing");
            return false;
        }
        // The row changes as the next card slides in: it is there once its tiles stop.
        try { program.UntilInPlace(() => CurrentTiles().Select(t => t.Centre).ToList(), TimeSpan.FromSeconds(30), "the next category's row"); }
        catch (TimeoutException) { Note("the next category's row kept moving"); }
        return true;
    }

    /// <summary>Brings in the game's category, tapping the next category's card until the game's tile rests on screen (a
    /// row longer than the screen is dragged toward the tile).</summary>
    public ShownObject ShowTile(string scene)
    {
        int place = Catalogue.ToList().IndexOf(scene);
        Assert.True(place >= 0, $"{scene} is not in the catalogue");
        string tile = place + "S";
        for (int attempt = 0; attempt < 24; attempt++)
        {
            WaitForMap();
            var found = TileAtRest(tile);
            if (found is not null && found.InsideScreen(program.Width, program.Height)) return found;
            // The row is longer than the screen: the child drags the strip toward the tile.
            if (found is not null)
            {
                Note($"drag the strip toward {tile}");
                float dir = found.Centre.X > program.Width / 2f ? -1f : 1f;
                var from = new Vector2(program.Width * (dir < 0 ? 0.75f : 0.25f), found.Centre.Y);
                program.Drag(from, from + new Vector2(dir * program.Width * 0.4f, 0), 20);
                continue;
            }
            NextCategory();
        }
        throw new InvalidOperationException($"No tile {tile} of {scene} came on screen.\n{Log}");
    }

    /// <summary>Taps the game's tile (bringing in its category first) and waits for the game to be the active scene.</summary>
    public void OpenFromMap(string scene)
    {
        for (int attempt = 0; attempt < 24; attempt++)
        {
            var found = ShowTile(scene);
            Note($"tap the tile {found.Path} at {found.Centre}");
            program.Tap(found.Centre);
            string? other = null;
            try
            {
                program.Until(() => program.ActiveScene == scene || (other = OtherGame(scene)) is not null, TimeSpan.FromSeconds(40), $"{scene} after a tap on its tile");
            }
            catch (TimeoutException) when (attempt < 23)
            {
                Note("the tile's tap opened nothing");
                continue;
            }
            if (program.ActiveScene != scene && other is not null)
            {
                // Seen in full runs after the parents' zone medal: the tap on the tile below the game just finished
                // opened that game (a known fault: the medal's flying collect button was one way to it, mended, and
                // the long plays still meet it). A child goes back and taps again.
                Note($"the tile's tap opened {other}: back to the map");
                // Kept beside the shots, so that a passing run still tells that it happened.
                File.AppendAllText(Path.Combine(shots, "wrong-games.txt"), $"{DateTime.UtcNow:O} {Fps} fps: the tile of {scene} opened {other}\n{Log}\n\n");
                LeaveByBack(other);
                // The game the tile asked for may follow by itself once the other has gone.
                program.Until(() => program.ActiveScene is "ICONS" || program.ActiveScene == scene, TimeSpan.FromSeconds(60), $"the map or {scene} after {other}");
                if (program.ActiveScene != scene) continue;
                Note($"{scene} followed");
            }
            Listen();
            gameStart = heard.Count;
            WaitForTheCoverToLift();
            return;
        }
    }

    /// <summary>Another game of the catalogue than <paramref name="scene"/> as the active scene, or null.</summary>
    private string? OtherGame(string scene) =>
        program.ActiveScene is { } active && active != scene && Catalogue.Contains(active) ? active : null;

    /// <summary>Waits until the cover between scenes has lifted: while it covers the screen or clears from it, it takes
    /// every touch (the game shows through it, its hint hand not yet).</summary>
    public void WaitForTheCoverToLift() =>
        program.Until(() => !CloseTheAd() && !program.Find("TopUIFade(Clone)").Any(f => f.Width > program.Width * 2), TimeSpan.FromSeconds(30),
            "the cover between scenes lifted");

    /// <summary>The house interstitial's close button, when the ad covers the screen.</summary>
    public ShownObject? AdClose() =>
        program.Find("HouseAds/Canvas/Interstitial/Close").FirstOrDefault(c => c.Rect is not null);

    /// <summary>A child closes an interstitial that covers the screen with its close button; false when there is none.</summary>
    public bool CloseTheAd()
    {
        if (AdClose() is not { } close) return false;
        Note($"close the interstitial at {close.Centre}");
        program.Tap(close.Centre);
        return true;
    }

    /// <summary>Takes up a game that opened by another way than its tile (the transfer menu's plate): waits for it to be
    /// the active scene, then counts what is heard from its start and waits for its cover to lift, as after a tile.</summary>
    public void PlayFromItsStart(string scene)
    {
        program.Until(() => program.ActiveScene == scene, TimeSpan.FromSeconds(60), $"{scene} open");
        Listen();
        gameStart = heard.Count;
        WaitForTheCoverToLift();
    }

    /// <summary>Plays the game by <paramref name="play"/>'s actions until the fanfares sound; <paramref name="beforeEachMove"/>
    /// runs before each of them (a test that looks at the game between the child's moves waits there for what it looks at).</summary>
    public void PlayUntilTheFanfares(GamePlay play, Action? beforeEachMove = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!FanfaresStarted())
        {
            if (clock.Elapsed > play.Limit)
            {
                Keep(play.Scene + "-stuck");
                throw new TimeoutException($"{play.Scene} did not reach its fanfares within {play.Limit.TotalSeconds:0} s at {Fps} fps.\n{Log}");
            }
            Assert.Equal(play.Scene, program.ActiveScene);
            beforeEachMove?.Invoke();
            play.Act(this);
        }
        Note("the fanfares");
        Keep(play.Scene + "-fanfares");
        play.WhileTheFanfaresPlay(this);
    }

    /// <summary>One action of a child who copies the hint: a tap on what it shows, or a drag from there to where it
    /// carries it (a tap instead when the game did not take the drag, which is reported); a short wait when it shows
    /// nothing on screen.</summary>
    public void CopyTheHint(string scene)
    {
        var shown = program.GlobalObject("Roror/Hand/OriginalObject");
        if (shown is null || !Sees(shown))
        {
            WhileTheHintShowsNothing(() => program.GlobalObject("Roror/Hand/OriginalObject") is { } o && Sees(o));
            return;
        }
        var target = program.GlobalObject("Roror/Hand/TargetObject");
        if (target is not null && target.Path != shown.Path && target.Screen is not null)
        {
            Note($"drag {shown.Path} {shown.Centre} to {target.Path} {target.Centre}");
            // About a second from the press to the release: the pace of a small child's carry.
            int before = Heard.Count;
            program.Drag(shown.Centre, target.Centre, Math.Max(6, Fps));
            program.RunFor(1.0);
            if (FanfaresStarted()) return;
            // A game answers a carry it took, right or wrong, with a sound; the same object shown again at the same
            // place is not enough to tell (a helicopter or a weight comes back to where it started).
            var after = program.GlobalObject("Roror/Hand/OriginalObject");
            if (Heard.Count == before && after is not null && after.Path == shown.Path && Near(after.Centre, shown.Centre))
            {
                // A child who sees the drag fail taps instead; the test reports it.
                DragsNotTaken.Add($"{scene}: {shown.Path} to {target.Path}");
                Note($"the drag was not taken; tap {shown.Path}");
                program.Tap(shown.Centre);
                program.RunFor(1.0);
            }
            return;
        }
        Note($"tap {shown.Path} at {shown.Centre}");
        program.Tap(shown.Centre);
        program.RunFor(1.0);
    }

    /// <summary>The short wait of an action that found no hint to copy: until <paramref name="shows"/> holds, at most
    /// three tenths of a second of the program's time (the play's loop then checks the fanfares and its limit).</summary>
    private void WhileTheHintShowsNothing(Func<bool> shows)
    {
        double end = program.Time + 0.3;
        program.Until(() => shows() || program.Time >= end, TimeSpan.FromSeconds(31), "the hint or 0.3 s of the program's time");
    }

    /// <summary>Whether the game has switched its hint on, so that the hand may show (a game without the switch: on).
    /// Between its turns a game keeps the hint's objects but switches the hint off, and takes no carry.</summary>
    public bool HintIsOn => program.Global("Roror/Hand/ActiveSwitch") is not { ValueKind: System.Text.Json.JsonValueKind.False };

    /// <summary><see cref="CopyTheHint"/> once the game has switched its hint on (a child copies the hand it sees);
    /// a short wait before that.</summary>
    public void CopyTheHintOnceItIsOn(string scene)
    {
        if (HintIsOn) CopyTheHint(scene);
        else WhileTheHintShowsNothing(() => HintIsOn);
    }

    /// <summary>One action of a child in a game where a touch acts at the touched point (a tongue or a shot goes there):
    /// a tap on what the hint points to, where it is now (it may fly), once the hint is switched on; a short wait
    /// otherwise.</summary>
    public void TapTheHintsTarget()
    {
        ShownObject? Target() => HintIsOn ? program.GlobalObject("Roror/Hand/TargetObject") : null;
        var target = Target();
        if (target is null || !Sees(target))
        {
            WhileTheHintShowsNothing(() => Target() is { } t && Sees(t));
            return;
        }
        Note($"tap {target.Path} at {target.Centre}");
        program.Tap(target.Centre);
        program.RunFor(1.0);
    }

    /// <summary>One action of a child who washes or polishes: what the hint shows (a sponge, a brush) carried to what it
    /// points at and rubbed to and fro across it for about <paramref name="seconds"/>, then let go; a short wait when
    /// the hint shows nothing.</summary>
    public void RubWhereTheHintPoints(double seconds = 3)
    {
        var shown = program.GlobalObject("Roror/Hand/OriginalObject");
        var target = program.GlobalObject("Roror/Hand/TargetObject");
        if (shown is null || target?.Screen is null || !Sees(shown))
        {
            WhileTheHintShowsNothing(() => program.GlobalObject("Roror/Hand/OriginalObject") is { } o && Sees(o)
                && program.GlobalObject("Roror/Hand/TargetObject")?.Screen is not null);
            return;
        }
        // Strokes about a third of the thing's width each way, a little up and down as a hand goes.
        float reach = Math.Clamp(target.Width / 3, 20f, 80f);
        var path = new List<Vector2> { shown.Centre, target.Centre };
        for (int stroke = 0; stroke < 8; stroke++)
            path.Add(target.Centre + new Vector2(stroke % 2 == 0 ? reach : -reach, (stroke % 3 - 1) * reach / 2));
        path.Add(target.Centre);
        Note($"rub {shown.Path} {shown.Centre} over {target.Path} {target.Centre} for {seconds} s");
        program.Path(path, Math.Max(8, (int)(Fps * seconds)));
        program.RunFor(0.5);
    }

    /// <summary>Waits for the hint hand to show and follows it until it fades: the screen points it passed, in order
    /// (empty when it did not come within <paramref name="limit"/>).</summary>
    public IReadOnlyList<Vector2> WatchTheHand(TimeSpan limit)
    {
        var points = new List<Vector2>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            var hand = program.Find("HelpHand/HAND").FirstOrDefault();
            bool shown = hand is { Alpha: > 0.5f, Screen: not null };
            if (shown) points.Add(hand!.Screen!.Value);
            else if (points.Count > 3) break;
            System.Threading.Thread.Sleep(30);
        }
        Note($"the hand passed {points.Count} points");
        return points;
    }

    /// <summary>Waits for the hand at <paramref name="handPath"/> (a game's own hint hand) to show and follows it until it
    /// goes back to rest: the ways it showed, in screen points, a new one wherever it faded or jumped further than
    /// <paramref name="jump"/> pixels (empty when it did not come within <paramref name="limit"/>). A hand that fades in
    /// and out as it goes counts as shown from the opacity <paramref name="visible"/> on. With <paramref name="fromItsStart"/>
    /// a hand seen on its way when the following begins is let finish first: its next showing is followed from its start.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>> FollowTheHand(string handPath, TimeSpan limit, float jump, float visible = 0.5f, bool fromItsStart = false)
    {
        var ways = new List<List<Vector2>>();
        List<Vector2>? way = null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frame = -1;
        var shown = TimeSpan.Zero;
        bool waitingForTheStart = fromItsStart;
        while (clock.Elapsed < limit)
        {
            int now = program.Frame;
            if (now == frame) { System.Threading.Thread.Sleep(5); continue; }
            frame = now;
            var hand = program.Find(handPath).FirstOrDefault();
            bool seen = hand is { Alpha: { } alpha, Screen: { } place } && alpha >= visible && place.X >= 0 && place.Y >= 0 && place.X <= program.Width && place.Y <= program.Height;
            if (waitingForTheStart)
            {
                waitingForTheStart = seen;
                continue;
            }
            if (seen)
            {
                var at = hand!.Screen!.Value;
                shown = clock.Elapsed;
                if (way is null || Vector2.Distance(way[^1], at) > jump) ways.Add(way = new List<Vector2>());
                if (way.Count == 0 || Vector2.Distance(way[^1], at) > 0.5f) way.Add(at);
            }
            else
            {
                way = null;
                // Out of sight a while after a showing (longer than a fade between two ways): it has shown all.
                if (ways.Sum(w => w.Count) > 3 && clock.Elapsed - shown > TimeSpan.FromSeconds(1.5)) break;
            }
        }
        ways.RemoveAll(w => w.Count < 2);
        Note($"{handPath} showed {ways.Count} ways of {string.Join(", ", ways.Select(w => w.Count))} points");
        return ways;
    }

    /// <summary>A finger that goes down at the first point and follows the others without lifting, at about
    /// <paramref name="speed"/> pixels a second (a second at least), then a moment for the game to answer.</summary>
    public void Trace(string what, IReadOnlyList<Vector2> points, float speed)
    {
        float length = 0f;
        for (int i = 1; i < points.Count; i++) length += Vector2.Distance(points[i - 1], points[i]);
        int frames = Math.Max(Fps, (int)(length / speed * Fps));
        Note($"trace {what}: {points.Count} points, {length:0} px from {points[0]} to {points[^1]} in {frames} frames");
        program.Path(points, frames);
        program.RunFor(1.0);
    }

    public ControlledProgram Program => program;

    private static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 8f;

    private bool FanfaresStarted()
    {
        Listen();
        return heard.Skip(gameStart).Any(c => c.Clip == "Win");
    }

    /// <summary>The parents' zone's medal window, shown on the map when a game reached its category's goal.</summary>
    public const string Medal = "PARENT_ZONE_WINDOW_CONTROL/Medal";

    /// <summary>The medal window's shade, shown until the medal leaves for the bar.</summary>
    private const string MedalShade = "PARENT_ZONE_WINDOW_CONTROL/Shade";

    /// <summary>The transfer menu after the fanfares: its plates inside the screen and big enough for a finger. A game
    /// that reached its category's goal leads to the map with the medal instead: the child collects it, and no plates
    /// come (an empty list).</summary>
    public IReadOnlyList<ShownObject> WaitForTransferMenu(string scene)
    {
        IReadOnlyList<ShownObject> Plates() => program.Find("TransferMenu(Clone)/Strip/Row/*/Holder/Plate");
        bool medal = false;
        var plates = program.Until(() =>
        {
            var p = Plates();
            if (p.Count > 0 && p.All(x => x.InsideScreen(program.Width, program.Height) && x.Height >= program.Height * 0.12f)) return p;
            if (program.Find(Medal + "/Collect").Any(c => c.Scene == "ICONS" && c.InsideScreen(program.Width, program.Height)))
            {
                medal = true;
                return Array.Empty<ShownObject>();
            }
            // After the second finished game the rate prompt may come first: the parent beside the child closes it.
            if (program.Find("Dialog/Close").FirstOrDefault(c => c.Rect is not null && c.InsideScreen(program.Width, program.Height)) is { } close)
            {
                Note($"close {close.Path}");
                program.Tap(close.Centre);
            }
            return null;
        }, TimeSpan.FromSeconds(60), $"transfer menu after {scene} with its plates on screen and a finger's size (now: " +
            string.Join("; ", Plates().Select(x => $"{x.Path} {x.Rect}")) + ")");
        if (medal)
        {
            Note("the medal on the map");
            Keep(scene + "-medal");
            // The medal's window comes up with an animation: the tap is tried again while its shade shows. Once the shade
            // has gone the medal flies to the bar and its button takes no tap: a tap then belongs to the map under it (a
            // tap chasing the flying button opened the tile below it, the game just finished).
            program.Until(() =>
            {
                if (program.Find(Medal).Count == 0) return true;
                if (program.Find(MedalShade).Count > 0 &&
                    program.Find(Medal + "/Collect").FirstOrDefault(c => c.InsideScreen(program.Width, program.Height)) is { } collect) program.Tap(collect.Centre);
                return false;
            }, TimeSpan.FromSeconds(30), "the medal collected");
            return plates;
        }
        Note($"the transfer menu: {plates.Count} plates");
        Keep(scene + "-transfer-menu");
        return plates;
    }

    /// <summary>The game's back button, then the map.</summary>
    public void BackToMap(string scene)
    {
        LeaveByBack(scene);
        WaitForMap();
    }

    /// <summary>Holds the game's back button until the game is no longer the active scene.</summary>
    public void LeaveByBack(string scene)
    {
        var back = program.Until(() => program.Find("Buttons/Back").FirstOrDefault(b => b.Scene == scene), TimeSpan.FromSeconds(20), $"{scene}'s back button");
        for (int attempt = 0; attempt < 5 && program.ActiveScene == scene; attempt++)
        {
            Note($"hold back at {back.Centre}");
            // The back button leaves only when a finger stays on it a second of the game's time: held in place for a
            // second and a half's frames (90 frames at 60 a second made three seconds at 30).
            program.Drag(back.Centre, back.Centre, Fps * 3 / 2);
            try { program.Until(() => program.ActiveScene != scene, TimeSpan.FromSeconds(20), "another scene after back"); }
            catch (TimeoutException) when (attempt < 4) { }
        }
    }

    /// <summary>A game from its tile to its fanfares, the transfer menu (or the medal on the map), and back to the map.</summary>
    public void PlayWhole(GamePlay play)
    {
        OpenFromMap(play.Scene);
        PlayUntilTheFanfares(play);
        if (WaitForTransferMenu(play.Scene).Count > 0) BackToMap(play.Scene);
        else WaitForMap();
    }
}
