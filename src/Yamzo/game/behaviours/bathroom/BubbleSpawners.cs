// Where the bathroom game's bubbles come from: BubblesSpawnersSetter lays out and switches on
// the spawners (a row fanning out from the first one, moved a fraction of a step left when it
// has an even count); BubbleSpawner, after a random wait, takes the first free bubble of the pool
// (one not hanging under a "Spawner") onto its spawner; DecorativeBubbleSpawner, after a random
// wait, makes a copy of a random decorative bubble under its owner.
using System;
using System.Collections;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime.Actions;

namespace Common.Scenes.ScenesYZ1.GAMES._BATHROOM.Actions.Bubbles
{
    public sealed class BubblesSpawnersSetter : FsmStateAction
    {
        public SceneObject[] Spawners = Array.Empty<SceneObject>();
        public FsmInt CountOfSpawners = new();
        public FsmFloat XCoordinate = new();
        public FsmFloat Distance = new();
        public FsmInt PositionModificator = new();
        public FsmInt ShiftModificator = new();
        public FsmInt DistanceModificator = new();

        public override void Reset()
        {
            XCoordinate = 0f;
            Distance = 250f;
            PositionModificator = -1;
            ShiftModificator = -4;
            DistanceModificator = 500;
        }

        public override void OnEnter()
        {
            int n = CountOfSpawners.Value;
            if (n > Spawners.Length)
            {
                ActionHelpers.Error(this, $"{n} spawners are asked for, but only {Spawners.Length} are listed.");
                Finish();
                return;
            }
            // The spread is shared out in whole units, as the layout has always been tuned.
            if (n != 0) Distance.Value += DistanceModificator.Value / n;
            if (n % 2 == 0)
            {
                var p = Owner.Transform.LocalPosition;
                Owner.Transform.LocalPosition = new Vector3(p.X + Distance.Value / ShiftModificator.Value, p.Y, p.Z);
            }
            BathroomShared.FanOut(Spawners, n, XCoordinate, PositionModificator, Distance.Value, activate: true);
            Finish();
        }
    }

    public sealed class BubbleSpawner : FsmStateAction
    {
        public const string SpawnerName = "Spawner";

        public FsmArray BubblePool = new() { ElementKind = VariableKind.SceneObject };
        public FsmSceneObject SpawnedBubble = new();
        public FsmFloat MinDuration = new();
        public FsmFloat MaxDuration = new();

        public override void OnEnter() => StartRoutine(Spawn());

        private IEnumerator Spawn()
        {
            yield return new WaitForSeconds(Engine.Random.Range(MinDuration.Value, MaxDuration.Value));
            foreach (var value in BubblePool.Values)
            {
                if (value is not SceneObject bubble || !bubble.IsAlive()) continue;
                if (bubble.Transform.Parent is { } parent && parent.SceneObject.Name == SpawnerName) continue;
                bubble.Transform.SetParent(Owner.Transform, true);
                bubble.Transform.Position = Owner.Transform.Position;
                SpawnedBubble.Value = bubble;
                break;
            }
            Finish();
        }
    }

    public sealed class DecorativeBubbleSpawner : FsmStateAction
    {
        public FsmFloat MinDuration = new();
        public FsmFloat MaxDuration = new();
        public SceneObject[] BubbleVariants = Array.Empty<SceneObject>();

        public override void OnEnter() => StartRoutine(Spawn());

        private IEnumerator Spawn()
        {
            yield return new WaitForSeconds(Engine.Random.Range(MinDuration.Value, MaxDuration.Value));
            if (BubbleVariants.Length == 0) ActionHelpers.Error(this, "there is no decorative bubble template to copy.");
            else EngineObject.Instantiate(BubbleVariants[Engine.Random.Range(0, BubbleVariants.Length)], Owner.Transform, false);
            Finish();
        }
    }
}
