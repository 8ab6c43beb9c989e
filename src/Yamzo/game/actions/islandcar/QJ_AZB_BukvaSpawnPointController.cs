// A letter spawn point of the island car: it travels with the road and decides every frame
// whether its letter appears, stays or goes, sharing with every other point the counters of
// letters alive and right letters alive, so that the road keeps the wanted number of letters
// and the right one comes back while the car stands. It only chooses the letter and keeps the
// counters; the point's machine shows the letter on `initializeBukva`. When a wrong letter is
// due and there are no wrong letters to draw from, no letter is placed (and none counted) and
// the scene is told once, instead of an index error every frame.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Behaviours.IslandCar;

namespace Zoriri.GameActions.IslandCar
{
    public enum QJ_AZB_BukvaState
    {
        ReadyToSpawn = 0,
        Spawned = 1,
        ReadyToDestroy = 2,
        Destroyed = 3,
    }

    public sealed class QJ_AZB_BukvaSpawnPointController : FsmStateAction
    {
        // Below this the car counts as standing (engine time) or the road as still (speed factor).
        public const float Standing = 0.1f;
        public const float SpawnXMin = -400f;

        private static readonly ILog log = LogFactory.CreateFor<QJ_AZB_BukvaSpawnPointController>();

        public FsmOwnerDefault ownerObject = new();
        public FsmSceneObject bukva = new();
        public FsmString trueChar = new();
        public FsmArray falseChars = new() { ElementKind = VariableKind.String };
        public FsmFloat bukvaZ = new();
        public FsmFloat screenWidth = new();
        public FsmFloat screenHeight = new();
        public FsmInt currentAliveBukvaCount = new();
        public FsmInt currentTrueBukvaCount = new();
        public FsmInt currentAliveBukvaGoal = new();
        public FsmInt currentTrueBukvaGoal = new();
        public FsmEvent? initializeBukva;
        public FsmFloat tileSpeedModifier = new();
        public FsmEnum bukvaState = new(typeof(QJ_AZB_BukvaState));
        public FsmBool enableBukvaSpawn = new();
        public FsmString currentBukva = new();
        public FsmFloat destroyX = new();

        private float spawnXMax, spawnXMin, spawnYMin, _destroyX;
        private SceneObject? letter, point;
        private bool toldNoWrongLetters;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            bukva = new FsmSceneObject();
            trueChar = new FsmString();
            falseChars = new FsmArray { ElementKind = VariableKind.String };
            bukvaZ = new FsmFloat();
            screenWidth = new FsmFloat();
            screenHeight = new FsmFloat();
            currentAliveBukvaCount = new FsmInt();
            currentTrueBukvaCount = new FsmInt();
            currentAliveBukvaGoal = new FsmInt();
            currentTrueBukvaGoal = new FsmInt();
            initializeBukva = null;
            tileSpeedModifier = new FsmFloat();
            bukvaState = new FsmEnum(typeof(QJ_AZB_BukvaState));
            enableBukvaSpawn = new FsmBool();
            currentBukva = new FsmString();
            destroyX = new FsmFloat();
        }

        // The point's state, kept in its machine's variable (the state the machine is in is the base's State).
        public new QJ_AZB_BukvaState State
        {
            get => bukvaState.Value is { } e ? (QJ_AZB_BukvaState)Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture) : QJ_AZB_BukvaState.ReadyToSpawn;
            set => bukvaState.Value = value;
        }

        public float SpawnXMax => spawnXMax;

        public override void OnEnter()
        {
            spawnXMax = screenWidth.Value * 0.5f - 100f;
            spawnXMin = SpawnXMin;
            spawnYMin = screenHeight.Value * -0.5f;
            _destroyX = -spawnXMax;
            destroyX.Value = _destroyX;
            letter = bukva.Value;
            point = GetOwnerDefaultTarget(ownerObject);
        }

        private static float EngineTime
        {
            get
            {
                var manager = QJ_AZB_GameManager.instance;
                return manager.IsAlive() ? manager!.CurrentEngineTime : 0f;
            }
        }

        public override void OnUpdate()
        {
            if (!letter.IsAlive() || !point.IsAlive()) return;
            var p = point!.Transform.Position;
            float x = p.X, y = p.Y;
            bool active = letter!.ActiveSelf;
            var state = State;
            int alive = currentAliveBukvaCount.Value, aliveGoal = currentAliveBukvaGoal.Value;
            bool spawn = enableBukvaSpawn.Value;
            bool inWindow = spawnXMin < x && x < spawnXMax;
            bool standing = EngineTime < Standing;
            bool still = tileSpeedModifier.Value < Standing;

            if (!active && state == QJ_AZB_BukvaState.ReadyToSpawn && spawnXMin < x && x < spawnXMax - 500f && y > spawnYMin + 150f
                && alive < aliveGoal && aliveGoal == 1 && standing && spawn)
            {
                var at = letter.Transform.Position;
                letter.Transform.Position = new Vector3(at.X, at.Y, bukvaZ.Value);
                InitBukva();
                return;
            }
            if (!active && state == QJ_AZB_BukvaState.ReadyToSpawn && inWindow && alive < aliveGoal && aliveGoal != 1 && spawn)
            {
                InitBukva();
                return;
            }
            if (!active && state == QJ_AZB_BukvaState.Destroyed && inWindow && alive < aliveGoal && aliveGoal != 1
                && currentTrueBukvaCount.Value < currentTrueBukvaGoal.Value && standing && still && spawn)
            {
                InitBukva();
                return;
            }
            if (active && state == QJ_AZB_BukvaState.Spawned && inWindow && standing && still && spawn
                && currentTrueBukvaCount.Value >= 2 && !IsVisible())
            {
                Release();
                Hide();
                return;
            }
            if (active && (x < _destroyX - 2500f || x > spawnXMax + 100f) && state == QJ_AZB_BukvaState.ReadyToDestroy)
            {
                Hide();
                return;
            }
            if (active && x < _destroyX && state == QJ_AZB_BukvaState.Spawned)
            {
                Release();
                State = QJ_AZB_BukvaState.ReadyToDestroy;
                return;
            }
            if (!active && state == QJ_AZB_BukvaState.Spawned)
            {
                Release();
                Destroy();
                return;
            }
            if (!active && state == QJ_AZB_BukvaState.Destroyed && x > spawnXMax)
            {
                State = QJ_AZB_BukvaState.ReadyToSpawn;
                return;
            }
            if (active && (x < _destroyX || x > spawnXMax) && !spawn) Hide();
        }

        /// <summary>Counts a letter in and chooses it: the right one while right letters are missing, else a wrong one;
        /// then tells the point's machine. Without wrong letters to draw a wrong one, nothing is placed.</summary>
        public void InitBukva()
        {
            bool right = currentTrueBukvaCount.Value < currentTrueBukvaGoal.Value;
            if (!right && falseChars.Length == 0)
            {
                if (!toldNoWrongLetters)
                    log.Warning("The spawn point '{0}' has no wrong letters to place; it places none.", point.IsAlive() ? point!.Name : "");
                toldNoWrongLetters = true;
                return;
            }
            currentAliveBukvaCount.Value += 1;
            State = QJ_AZB_BukvaState.Spawned;
            if (right)
            {
                currentBukva.Value = trueChar.Value;
                currentTrueBukvaCount.Value += 1;
            }
            else currentBukva.Value = falseChars.Get(Engine.Random.Range(0, falseChars.Length)) as string ?? "";
            SendEvent(initializeBukva);
        }

        /// <summary>Whether a ray from the camera's depth toward the letter meets the letter first.</summary>
        public bool IsVisible()
        {
            var cam = Camera.Main;
            if (!letter.IsAlive() || !cam.IsAlive()) return false;
            var at = letter!.Transform.Position;
            var origin = new Vector3(at.X, at.Y, cam!.Transform.Position.Z);
            var d = at - origin;
            var direction = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            return Physics.Raycast(origin, direction, out var hit) && hit.Collider.IsAlive() && hit.Collider!.SceneObject.Name == letter.Name;
        }

        private void Release()
        {
            currentAliveBukvaCount.Value -= 1;
            if (currentBukva.Value == trueChar.Value) currentTrueBukvaCount.Value -= 1;
        }

        private void Hide()
        {
            letter!.SetActive(false);
            Destroy();
        }

        private void Destroy()
        {
            State = QJ_AZB_BukvaState.Destroyed;
            letter!.Transform.LocalPosition = Vector3.Zero;
        }
    }
}
