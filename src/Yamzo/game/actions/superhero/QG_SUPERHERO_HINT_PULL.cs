// Where the hint hand pulls the hero to: the end of a pull that flies the hero into the board with
// the right letter, from where the hero stands now. The pulls are tried as the child can make them
// (within the grip, on the screen) and flown as the shot flies them (SlingshotFlight); the pull
// chosen is the one with the most hitting pulls around it, so a child who copies the hand a little
// off still hits. Computed each time the hero stands ready, as the right board changes its place.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;

namespace Zoriri.SuperheroGame
{
    public sealed class QG_SUPERHERO_HINT_PULL : FsmStateAction
    {
        private const float AngleStep = 2f, PullStep = 10f, ShortestPull = 130f, FlightSeconds = 3f;
        private const int Around = 2; // neighbours on each side that count toward a pull's sureness

        /// <summary>The hero; its position is the pull's start.</summary>
        public FsmOwnerDefault ownerObject = new();
        /// <summary>Parent of the letter boards; the board whose letter object is named <see cref="trueLetter"/> is the goal.</summary>
        public FsmSceneObject boards = new();
        public FsmString trueLetter = "";
        /// <summary>The hero's food: half its height is the hero's size when it meets a board.</summary>
        public FsmSceneObject food = new();
        /// <summary>Placed at the end of the pull (its z is kept).</summary>
        public FsmSceneObject pullPoint = new();
        /// <summary>Longest pull tried: inside the grip the child presses on.</summary>
        public FsmFloat maxPull = new();
        /// <summary>Limits of play: x the right limit, y the lower limit.</summary>
        public FsmVector2 positionMaxFinish = new();
        /// <summary>Room kept between the pull's end and the screen's edge.</summary>
        public FsmFloat screenMargin = new();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            boards = new FsmSceneObject();
            trueLetter = "";
            food = new FsmSceneObject();
            pullPoint = new FsmSceneObject();
            maxPull = 360f;
            positionMaxFinish = new FsmVector2();
            screenMargin = 60f;
        }

        public override void OnEnter()
        {
            var hero = Stage.Resolve(this, ownerObject);
            var goal = RightBoard();
            var point = pullPoint.Value;
            if (hero.IsAlive() && goal is not null && point.IsAlive() && Pull(hero!.Transform.Position, goal) is { } pull)
            {
                var z = point!.Transform.Position.Z;
                var start = hero.Transform.Position;
                point.Transform.Position = new Vector3(start.X - pull.X, start.Y - pull.Y, z);
            }
            else if (goal is null) EngineLog.Warning($"QG_SUPERHERO_HINT_PULL: no board carries the letter \"{trueLetter.Value}\"");
            else EngineLog.Warning($"QG_SUPERHERO_HINT_PULL: no pull within reach hits the board {goal.Name}");
            Finish();
        }

        private SceneObject? RightBoard()
        {
            if (!boards.Value.IsAlive()) return null;
            var parent = boards.Value!.Transform;
            for (int i = 0; i < parent.ChildCount; i++)
            {
                var board = parent.GetChild(i).SceneObject;
                if (board.GetComponentInChildren<TextMesh>(true) is { } text && text.SceneObject.Name == trueLetter.Value) return board;
            }
            return null;
        }

        /// <summary>The surest pull (hero minus pointer) from the start that flies into the board, or null.</summary>
        public Vector2? Pull(Vector3 start, SceneObject board)
        {
            float radius = SlingshotFlight.HeroRadius(food.Value);
            var cam = Camera.Main;
            int angles = (int)((85f + 10f) / AngleStep) + 1;
            int lengths = Math.Max(0, (int)((maxPull.Value - ShortestPull) / PullStep) + 1);
            var targets = boards.Value.IsAlive() ? SlingshotFlight.TargetsUnder(boards.Value!) : new SlingshotFlight.Targets(Array.Empty<Collider>());
            var hits = new bool[angles, lengths];
            // Pulls past the slingshot's limits give the same aim: each aim is flown once.
            var flown = new Dictionary<Vector3, bool>();
            for (int a = 0; a < angles; a++)
                for (int l = 0; l < lengths; l++)
                {
                    var pull = PullAt(a, l);
                    if (cam is not null && !OnScreen(cam, new Vector2(start.X - pull.X, start.Y - pull.Y))) continue;
                    var aim = SlingshotFlight.AimVelocity(pull);
                    if (!flown.TryGetValue(aim, out bool hit))
                    {
                        var target = SlingshotFlight.FirstTarget(start, aim, radius, positionMaxFinish.Value, FlightSeconds, targets);
                        flown[aim] = hit = target is not null && target.Transform.IsChildOf(board.Transform); // the board or its letter
                    }
                    hits[a, l] = hit;
                }
            int best = -1;
            Vector2? chosen = null;
            for (int a = 0; a < angles; a++)
                for (int l = 0; l < lengths; l++)
                {
                    if (!hits[a, l]) continue;
                    int sure = 0;
                    for (int da = -Around; da <= Around; da++)
                        for (int dl = -Around; dl <= Around; dl++)
                        {
                            int aa = a + da, ll = l + dl;
                            if (aa >= 0 && aa < angles && ll >= 0 && ll < lengths && hits[aa, ll]) sure++;
                        }
                    if (sure <= best) continue;
                    best = sure;
                    chosen = PullAt(a, l);
                }
            return chosen;
        }

        private static Vector2 PullAt(int a, int l)
        {
            float rad = (-10f + a * AngleStep) * MathUtil.Deg2Rad;
            return new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * (ShortestPull + l * PullStep);
        }

        private bool OnScreen(Camera cam, Vector2 p)
        {
            var c = cam.Transform.Position;
            float h = cam.OrthographicSize - screenMargin.Value, w = cam.OrthographicSize * cam.Aspect - screenMargin.Value;
            return MathF.Abs(p.X - c.X) <= w && MathF.Abs(p.Y - c.Y) <= h;
        }
    }
}
