using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Engine.Injection;
using Engine.StateMachines;
using Engine.Testing;
using Tiko.ToolKit;
using Tiko.ToolKit.LegacyInput;
using Xunit;
using Zoriri.Hints;
using Zoriri.SuperheroGame;
using Zoriri.Tests;

namespace Yamzo.Games.Tests;

/// <summary>The shipped superhero scene, headless, in English, with the fanfares bound, and the child's hand:
/// presses and pulls on the hero at its screen position.</summary>
public sealed class SuperheroWorld : IDisposable
{
    private readonly GameSceneWorld world = new("SUPERHERO");

    public EngineTestHost Host => world.Host;

    public void Dispose() => world.Dispose();

    public void Load() => world.Load();

    public static FsmComponent Machine(string objectName, string fsmName) =>
        SceneObject.Find(objectName)!.GetComponents<FsmComponent>().Single(c => c.FsmName == fsmName);

    public static FsmComponent Hero => Machine("Hero", "Hero");

    /// <summary>A board's letter: the target the path and the hero meet, named by its letter.</summary>
    public static SceneObject LetterOf(SceneObject board) => board.GetComponentInChildren<TextMesh>()!.SceneObject;

    /// <summary>The machine "FSM" by which a board's letter answers a shot.</summary>
    public static FsmComponent Answers(SceneObject board) =>
        LetterOf(board).GetComponents<FsmComponent>().Single(c => c.FsmName == "FSM");

    public static QG_SUPERHERO_CONTROL Control() => Hero.Fsm!.GetState("Aim")!.Actions.OfType<QG_SUPERHERO_CONTROL>().Single();

    public static Vector3 HeroPosition => SceneObject.Find("Hero")!.Transform.Position;

    public static SceneObject HandObject => SceneObject.Find("HelpHand/HAND")!;

    public static QC_HelpHandControl Hand => (QC_HelpHandControl)HandObject.GetComponent<FsmComponent>()!.Fsm!.GetState("Hint")!.Actions[0];

    public static float HandAlpha => HandObject.GetComponent<MeshRenderer>()!.Material.Color.A;

    public static Vector2 Screen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The three places of the boards, in scene units.</summary>
    public static readonly Vector3[] Places = { new(-50f, 520f, 0f), new(450f, -320f, 0f), new(980f, 180f, 0f) };

    /// <summary>The frame delta of each frame stepped through this world (the host's fixed delta when not set):
    /// the real program runs at the screen's rate, and its frames are not all alike.</summary>
    public Func<float>? NextDelta { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (NextDelta is not null) Host.FrameDelta = NextDelta();
            Host.Step();
        }
    }

    /// <summary>Steps until the condition holds, at most the frames; whether it holds.</summary>
    public bool Until(Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    public void WaitForAim() => Assert.True(Until(() => Hero.ActiveStateName == "Aim", 900), "the hero stands ready");

    public static IEnumerable<SceneObject> Boards() =>
        Enumerable.Range(0, 3).Select(i => SceneObject.Find("Boards")!.Transform.GetChild(i).SceneObject);

    public static string TrueLetter => FsmVariables.Global.GetFsmString("QG/SUP/TrueLetter").Value;

    public static SceneObject RightBoard => Boards().Single(b => b.GetComponentInChildren<TextMesh>()!.Text == TrueLetter);

    /// <summary>Waits for the next round's hero to come, puts the right board at the place and the others at the other
    /// two, and waits until the hero stands ready.</summary>
    public SceneObject NextAimWithRightBoardAt(int place)
    {
        Assert.True(Until(() => Hero.ActiveStateName == "Enter", 900), "a hero comes onto the stage");
        var right = RightBoard;
        var others = Places.Where((_, i) => i != place).ToArray();
        right.Transform.Position = Places[place];
        int k = 0;
        foreach (var b in Boards().Where(b => !ReferenceEquals(b, right))) b.Transform.Position = others[k++];
        WaitForAim();
        return right;
    }

    /// <summary>The screen point of a pull from the hero: the pointer at the hero minus the pull (scene units).</summary>
    public static Vector2 PullPoint(Vector2 pull) => Screen(HeroPosition - new Vector3(pull.X, pull.Y, 0f));

    /// <summary>Presses on the hero, ready to pull; the press point.</summary>
    public Vector2 Press()
    {
        var at = Screen(HeroPosition);
        Host.Script.Hold(at, Host.NextFrame, 2);
        Step(2);
        return at;
    }

    /// <summary>Moves the held pointer to the point over the frames and holds it there for the hold frames.</summary>
    public Vector2 DragTo(Vector2 from, Vector2 to, int frames, int holdFrames)
    {
        Host.Script.Drag(from, to, Host.NextFrame, frames);
        Step(frames);
        Host.Script.Hold(to, Host.NextFrame, holdFrames + 1);
        Step(holdFrames);
        return to;
    }

    /// <summary>Lets go (the hold ends) and steps past the release.</summary>
    public void LetGo() => Step(2);

    /// <summary>Waits for the shot's answer: the hero's state after it ("Good" passes on to "Wait" at once).</summary>
    public string Answer()
    {
        Assert.True(Until(() => Hero.ActiveStateName != "Aim", 900), "the shot ends");
        return Hero.ActiveStateName is "Good" or "Wait" ? "Good" : Hero.ActiveStateName;
    }

    /// <summary>Presses on the hero and pulls back along the angle (degrees) by <paramref name="pull"/> units, holding there.</summary>
    public Vector2 Pull(float angle, float pull, int holdFrames, Vector2? from = null)
    {
        var hero = HeroPosition;
        var at = from ?? Screen(hero);
        if (from is null) Press();
        float rad = angle * MathF.PI / 180f;
        var to = Screen(hero - new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * pull);
        return DragTo(at, to, 4, holdFrames);
    }

    /// <summary>Pulls until the path outlines the board's letter, then lets go.</summary>
    public void Shoot(SceneObject board)
    {
        var control = Control();
        var letter = board.GetComponentInChildren<TextMesh>()!.SceneObject;
        Vector2? at = null;
        string tried = "";
        foreach (var (a, l) in PullsToward(HeroPosition, board.Transform.Position).Take(60))
        {
            at = Pull(a, 3f * l, 29, at);
            tried += $" [{a},{l}: aim {control.angleZ:0.0}/{control.length:0.0}, outlined {control.markedLetter?.Name}]";
            if (ReferenceEquals(control.markedLetter, letter))
            {
                LetGo();
                Assert.True(control.triggerFly, "released on the hero, it flies");
                return;
            }
        }
        Assert.Fail($"no pull outlined the letter {letter.Name} at {board.Transform.Position} from {HeroPosition}:{tried}");
    }

    /// <summary>Pulls (angle in degrees, length) whose real flight passes through the board's middle, best first:
    /// the slingshot's own numbers (velocity 2 * length along the aim, times 10.05, gravity 981).</summary>
    private static IEnumerable<(float angle, float length)> PullsToward(Vector3 hero, Vector3 board)
    {
        var found = new List<(float, float, float)>();
        for (float a = 0f; a <= 70f; a += 1f)
        {
            float maxLength = a <= 30f ? 110f : MathF.Min(1180f / (a - 19f) + 50f, 110f);
            for (float l = 45f; l <= maxLength; l += 2.5f)
            {
                float v = 2f * l * 10.05f, rad = a * MathF.PI / 180f, best = float.MaxValue;
                for (float t = 0f; t < 3f; t += 0.004f)
                {
                    float x = hero.X + v * MathF.Cos(rad) * t, y = hero.Y + v * MathF.Sin(rad) * t - 490.5f * t * t;
                    best = MathF.Min(best, MathF.Sqrt((x - board.X) * (x - board.X) + (y - board.Y) * (y - board.Y)));
                }
                if (best < 60f) found.Add((best, a, l));
            }
        }
        return found.OrderBy(f => f.Item1).Select(f => (f.Item2, f.Item3));
    }
}
