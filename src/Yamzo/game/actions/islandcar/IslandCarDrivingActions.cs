// The island car's smaller actions: fuel and camera effects through the game manager, the drive
// time left, another car on the road, the endless background, a shadow that shrinks with
// height, the score stars, a weighted random choice, a collider placed against another, the
// switch-off of an object's children and the screen's size in scene units.
// Two behave more soundly than a literal reading would: the stars name the last active star as
// the last one even when every star is active, and switching off the children of an object
// that has none finishes the state instead of leaving it waiting for ever.
using System;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Behaviours.IslandCar;

namespace Zoriri.GameActions.IslandCar
{
    /// <summary>Gives the car fuel, or switches the speed's camera effects, through the game manager; then finishes.</summary>
    public sealed class QJ_AZB_EngineControl : FsmStateAction
    {
        public enum Mode
        {
            SpeedControl = 0,
            CameraControl = 1,
        }

        public FsmFloat speedDelta = new() { IsNone = true };
        public FsmFloat setSlideTo = new() { IsNone = true };
        public FsmBool enableCinematicEffects = new() { IsNone = true };
        public Mode mode;

        public override void Reset()
        {
            speedDelta = new FsmFloat { IsNone = true };
            setSlideTo = new FsmFloat { IsNone = true };
            enableCinematicEffects = new FsmBool { IsNone = true };
            mode = Mode.SpeedControl;
        }

        public override void OnEnter()
        {
            var manager = QJ_AZB_GameManager.instance;
            if (manager.IsAlive())
            {
                if (mode == Mode.SpeedControl)
                    manager!.AddFuel(speedDelta.IsNone ? -1f : speedDelta.Value, setSlideTo.IsNone ? -1f : setSlideTo.Value);
                else manager!.EnableCinematicEffects(!enableCinematicEffects.IsNone && enableCinematicEffects.Value);
            }
            Finish();
        }
    }

    /// <summary>The car's drive time left and the end-of-game flag, once or (with onUpdate) every frame.</summary>
    public sealed class QJ_AZB_CheckEngineFuel : FsmStateAction
    {
        public FsmFloat engineTime = new();
        public FsmBool endGame = new();
        public FsmBool onUpdate = new();

        public override void Reset()
        {
            engineTime = new FsmFloat();
            endGame = new FsmBool();
            onUpdate = new FsmBool();
        }

        public override void OnEnter()
        {
            Read();
            if (!onUpdate.Value) Finish();
        }

        public override void OnUpdate() => Read();

        private void Read()
        {
            var manager = QJ_AZB_GameManager.instance;
            if (!manager.IsAlive()) return;
            engineTime.Value = manager!.CurrentEngineTime;
            endGame.Value = manager.EndGame;
        }
    }

    /// <summary>Another car: it moves with its speed relative to the road (its normal speed less the car's), within its bounds.</summary>
    public sealed class QJ_AZB_EnemyCarController : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat minXPosition = new();
        public FsmFloat maxXPosition = new();
        public FsmFloat speed = new();
        public FsmFloat normalSpeed = new();

        private SceneObject? car;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            minXPosition = new FsmFloat();
            maxXPosition = new FsmFloat();
            speed = new FsmFloat();
            normalSpeed = new FsmFloat();
        }

        public override void OnEnter() => car = GetOwnerDefaultTarget(ownerObject);

        public override void OnUpdate()
        {
            if (!car.IsAlive()) return;
            var manager = QJ_AZB_GameManager.instance;
            float roadSpeed = manager.IsAlive() ? manager!.CurrentSpeed : 0f;
            var p = car!.Transform.Position;
            float x = p.X + (normalSpeed.Value - roadSpeed) * speed.Value * Time.DeltaTime;
            x = MathF.Min(MathF.Max(x, minXPosition.Value), maxXPosition.Value);
            car.Transform.Position = new Vector3(x, p.Y, p.Z);
        }
    }

    /// <summary>An endless background: it slides left by the distance driven, wrapped into one tile's size.</summary>
    public sealed class QJ_AZB_BGScroller : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat scrollSpeed = new();
        public FsmFloat tileSizeZ = new();
        public FsmFloat tileSpeedModifier = new();

        private SceneObject? background;
        private Vector3 startPosition;
        private float distance;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            scrollSpeed = new FsmFloat();
            tileSizeZ = new FsmFloat();
            tileSpeedModifier = new FsmFloat();
        }

        public float Distance => distance;

        public override void OnEnter()
        {
            background = GetOwnerDefaultTarget(ownerObject);
            if (background.IsAlive()) startPosition = background!.Transform.Position;
            distance = 0f;
        }

        public override void OnUpdate()
        {
            if (!background.IsAlive()) return;
            distance += Time.DeltaTime * scrollSpeed.Value * tileSpeedModifier.Value;
            background!.Transform.Position = startPosition - new Vector3(Wrap(distance, tileSizeZ.Value), 0f, 0f);
        }

        /// <summary>The distance less whole tiles, in 0 up to the tile's size; a tile of no size does not wrap.</summary>
        public static float Wrap(float distance, float tile) => tile > 0f ? distance - MathF.Floor(distance / tile) * tile : distance;
    }

    /// <summary>A shadow that grows back on the ground and shrinks while the object that casts it rises.</summary>
    public sealed class QJ_AZB_ShadowScaler : FsmStateAction
    {
        public const float Ground = -500f;
        private const float GroundTolerance = 5f;

        public FsmOwnerDefault ownerObject = new();
        public FsmSceneObject parentGameObject = new();
        public FsmFloat maxHeight = new();
        public FsmFloat minHeight = new();
        public bool everyFrame;

        private SceneObject? shadow;
        private Vector3 startScale;
        private float lastY, currentY, p;

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            parentGameObject = new FsmSceneObject();
            maxHeight = new FsmFloat();
            minHeight = new FsmFloat();
            everyFrame = false;
        }

        public float Factor => p;

        public override void OnEnter()
        {
            shadow = GetOwnerDefaultTarget(ownerObject);
            if (shadow.IsAlive()) startScale = shadow!.Transform.LocalScale;
            var caster = parentGameObject.Value;
            lastY = caster.IsAlive() ? caster!.Transform.Position.Y : 0f;
            Scale();
            if (!everyFrame) Finish();
        }

        public override void OnUpdate() => Scale();

        private void Scale()
        {
            var caster = parentGameObject.Value;
            if (!shadow.IsAlive() || !caster.IsAlive()) return;
            currentY = caster!.Transform.Position.Y;
            if (MathF.Abs(currentY - Ground) <= GroundTolerance) p = MathF.Min(p + Time.DeltaTime, 1f);
            else if (currentY > lastY)
            {
                float span = maxHeight.Value - minHeight.Value;
                // Equal heights leave no range to shrink over: above them the shadow is gone.
                p = span != 0f ? Math.Clamp(1f - (currentY - minHeight.Value) / span, 0f, 1f) : (currentY > minHeight.Value ? 0f : 1f);
            }
            lastY = currentY;
            shadow!.Transform.LocalScale = new Vector3(p * startScale.X, p * startScale.Y, 1f);
        }
    }

    /// <summary>The score stars: those past the count are switched off, the last one earned is named; five or more light them all.</summary>
    public sealed class QJ_AZB_StarController : FsmStateAction
    {
        public const int AllStars = 5;

        public FsmArray stars = new() { ElementKind = VariableKind.SceneObject };
        public FsmInt activeStars = new();
        public FsmSceneObject lastStar = new();

        public override void Reset()
        {
            stars = new FsmArray { ElementKind = VariableKind.SceneObject };
            activeStars = new FsmInt();
            lastStar = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            int n = stars.Length, active = activeStars.Value;
            for (int i = Math.Max(active, 0); i < n; i++)
                if (stars.Get(i) is SceneObject s && s.IsAlive()) s.SetActive(false);
            // The last star earned, the array's last one included once all are earned.
            int last = Math.Min(active, n) - 1;
            if (last >= 0) lastStar.Value = stars.Get(last) as SceneObject;
            if (active >= AllStars)
                for (int i = 0; i < n; i++)
                    if (stars.Get(i) is SceneObject s && s.IsAlive()) s.SetActive(true);
            Finish();
        }
    }

    /// <summary>One of the bools, drawn with chances proportional to the weights.</summary>
    public sealed class QJ_AZB_SmartRandomBool : FsmStateAction
    {
        public FsmBool[] bools = { new(), new() };
        public FsmFloat[] weights = { 1f, 1f };
        public FsmBool storeBool = new();

        private readonly System.Collections.Generic.List<float> drawWeights = new();

        public override void Reset()
        {
            bools = new FsmBool[] { new(), new() };
            weights = new FsmFloat[] { 1f, 1f };
            storeBool = new FsmBool();
        }

        public override void OnEnter()
        {
            drawWeights.Clear();
            int n = Math.Min(bools.Length, weights.Length);
            for (int i = 0; i < n; i++) drawWeights.Add(MathF.Max(weights[i].Value, 0f));
            int index = Engine.Random.WeightedIndex(drawWeights);
            if (index >= 0) storeBool.Value = bools[index].Value;
            Finish();
        }
    }

    /// <summary>Puts an object with a 2D collider against the left edge of the owner's 2D collider, less an offset.</summary>
    public sealed class QJ_AZB_AttachColliderToAnotherCollider : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();
        public FsmFloat offsetX = new();
        public FsmSceneObject additionalColliderGO = new();

        public override void Reset()
        {
            ownerObject = new FsmOwnerDefault();
            offsetX = new FsmFloat();
            additionalColliderGO = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var owner = GetOwnerDefaultTarget(ownerObject);
            var attached = additionalColliderGO.Value;
            var ownerCollider = owner.IsAlive() ? owner!.GetComponent<Collider2D>() : null;
            var attachedCollider = attached.IsAlive() ? attached!.GetComponent<Collider2D>() : null;
            if (ownerCollider is not null && attachedCollider is not null)
            {
                float a = attachedCollider.Bounds.Extents.X, b = ownerCollider.Bounds.Extents.X;
                var p = owner!.Transform.Position;
                attached!.Transform.Position = new Vector3(p.X - a - b - offsetX.Value, p.Y, 0f);
            }
            Finish();
        }
    }

    /// <summary>Switches off every direct child of the object; finishes, children or none.</summary>
    public sealed class QJ_AZB_DisableAllChilds : FsmStateAction
    {
        public FsmOwnerDefault ownerObject = new();

        public override void Reset() => ownerObject = new FsmOwnerDefault();

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(ownerObject);
            if (go.IsAlive())
            {
                var t = go!.Transform;
                for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(false);
            }
            Finish();
        }
    }

    /// <summary>The screen's height and width in scene units, from the main camera.</summary>
    public sealed class QJ_AZB_GetRelativeScreenSize : FsmStateAction
    {
        public FsmFloat storeScreenWidth = new();
        public FsmFloat storeScreenHeight = new();

        public override void Reset()
        {
            storeScreenWidth = new FsmFloat();
            storeScreenHeight = new FsmFloat();
        }

        public override void OnEnter()
        {
            var cam = Camera.Main;
            if (cam.IsAlive())
            {
                storeScreenHeight.Value = 2f * cam!.OrthographicSize;
                storeScreenWidth.Value = cam.Aspect * storeScreenHeight.Value;
            }
            Finish();
        }
    }
}
