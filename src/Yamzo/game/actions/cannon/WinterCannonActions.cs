// The winter cannon game's actions: the ways' ends moved past the screen edges, a car or an
// interactive object drawn for a random way, which kind of object the game step still needs,
// the foods of letters, a height kept on the screen, a mirrored travel scale, and the shot's hit
// test against the targets' boxes. All but the height keeper work on entering their state and
// finish at once.
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Cannon
{
    /// <summary>One way: its point objects in order, and how far past the screen edge its ends go.</summary>
    [Serializable]
    public sealed class WrcWayParam
    {
        public FsmArray arrayWay = new() { ElementKind = VariableKind.SceneObject };
        public FsmFloat changePositionX = new();
        public FsmVector3 startPosition = new();
        public FsmVector3 endPosition = new();
    }

    /// <summary>The cars of one way.</summary>
    [Serializable]
    public sealed class WrcWayCars
    {
        public FsmArray cars = new() { ElementKind = VariableKind.SceneObject };
    }

    /// <summary>How many objects of each kind one game step wants.</summary>
    [Serializable]
    public sealed class WrcGameStep
    {
        public FsmArray gameObjectOnSceneParam = new() { ElementKind = VariableKind.Int };
    }

    /// <summary>Way names: four leading characters, then the way's number counted from 1.</summary>
    public static class WrcWayName
    {
        public const int NumberStart = 4;

        /// <summary>The way's index counted from 0, read from every character after the fourth (so way 12 is
        /// index 11, not 0); -1 when the name carries no number.</summary>
        public static int Index(string? name)
        {
            if (name is null || name.Length <= NumberStart) return -1;
            return int.TryParse(name.AsSpan(NumberStart), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                ? n - 1
                : -1;
        }
    }

    /// <summary>Moves the first point of every way just past the right screen edge and the last just past the left.</summary>
    public sealed class QA_WRC_ChangeStartAndEndWayPosition : FsmStateAction
    {
        public WrcWayParam[] baseParams = Array.Empty<WrcWayParam>();
        public FsmFloat screenWeight = new();

        private SceneObject? startObject, endObject;
        private Vector3 startPos, endPos;

        public override void Reset()
        {
            baseParams = Array.Empty<WrcWayParam>();
            screenWeight = new FsmFloat();
        }

        public override void OnEnter()
        {
            foreach (var way in baseParams)
            {
                if (way is null || way.arrayWay.Length == 0) continue;
                startObject = way.arrayWay.Get(0) as SceneObject;
                endObject = way.arrayWay.Get(way.arrayWay.Length - 1) as SceneObject;
                if (!startObject.IsAlive() || !endObject.IsAlive()) continue;
                startPos = startObject!.Transform.Position;
                endPos = endObject!.Transform.Position;
                float edge = screenWeight.Value + way.changePositionX.Value;
                way.startPosition.Value = new Vector3(edge, startPos.Y, startPos.Z);
                way.endPosition.Value = new Vector3(-edge, endPos.Y, endPos.Z);
                startObject.Transform.Position = way.startPosition.Value;
                endObject.Transform.Position = way.endPosition.Value;
            }
            Finish();
        }
    }

    /// <summary>A random way and a random car of it, used up; the event when there is no way or the way has no car left.</summary>
    public sealed class QA_WRC_WaysAndCars : FsmStateAction
    {
        public WrcWayCars[] waysAndCars = Array.Empty<WrcWayCars>();
        public FsmArray waysParam = new() { ElementKind = VariableKind.SceneObject };
        public FsmSceneObject car = new();
        public FsmInt wayNumber = new();
        public FsmEventTarget eventTarget = new();
        public FsmEvent? fsmEvent;

        private int _wayNumber;

        public override void Reset()
        {
            waysAndCars = Array.Empty<WrcWayCars>();
            waysParam = new FsmArray { ElementKind = VariableKind.SceneObject };
            car = new FsmSceneObject();
            wayNumber = new FsmInt();
            eventTarget = new FsmEventTarget();
            fsmEvent = null;
        }

        public override void OnEnter()
        {
            int n = waysParam.Length;
            if (n == 0) { Nothing(); return; }
            var way = waysParam.Get(Engine.Random.Range(0, n)) as SceneObject;
            _wayNumber = WrcWayName.Index(way.IsAlive() ? way!.Name : null);
            // A way without a record of cars has no car to give, like one whose cars are used up.
            var record = _wayNumber >= 0 && _wayNumber < waysAndCars.Length ? waysAndCars[_wayNumber] : null;
            int m = record?.cars.Length ?? 0;
            if (m == 0) { Nothing(); return; }
            int i = Engine.Random.Range(0, m);
            car.Value = record!.cars.Get(i) as SceneObject;
            wayNumber.Value = _wayNumber;
            record.cars.RemoveAt(i);
            Finish();
        }

        private void Nothing()
        {
            SendEvent(eventTarget, fsmEvent);
            Finish();
        }
    }

    /// <summary>A random way and an interactive object (random or the first), used up; the event when either list is empty.</summary>
    public sealed class QA_WRC_WaysAndIneractive : FsmStateAction
    {
        public FsmArray arrayInteractive = new() { ElementKind = VariableKind.SceneObject };
        public FsmArray waysParam = new() { ElementKind = VariableKind.SceneObject };
        public FsmSceneObject interactive = new();
        public FsmInt wayNumber = new();
        public FsmEventTarget eventTarget = new();
        public FsmEvent? fsmEvent;
        public bool setRandInteractive;

        private int randomWay, randomInteractive;

        public override void Reset()
        {
            arrayInteractive = new FsmArray { ElementKind = VariableKind.SceneObject };
            waysParam = new FsmArray { ElementKind = VariableKind.SceneObject };
            interactive = new FsmSceneObject();
            wayNumber = new FsmInt();
            eventTarget = new FsmEventTarget();
            fsmEvent = null;
            setRandInteractive = false;
        }

        public override void OnEnter()
        {
            int n = waysParam.Length;
            int m = arrayInteractive.Length;
            if (n == 0 || m == 0)
            {
                SendEvent(eventTarget, fsmEvent);
                Finish();
                return;
            }
            randomWay = Engine.Random.Range(0, n);
            randomInteractive = setRandInteractive ? Engine.Random.Range(0, m) : 0;
            interactive.Value = arrayInteractive.Get(randomInteractive) as SceneObject;
            var way = waysParam.Get(randomWay) as SceneObject;
            wayNumber.Value = WrcWayName.Index(way.IsAlive() ? way!.Name : null);
            arrayInteractive.RemoveAt(randomInteractive);
            Finish();
        }
    }

    /// <summary>The first kind of object the game step still needs, or the number of kinds when nothing is to be placed now.</summary>
    public sealed class QA_WRC_BaseParamManager : FsmStateAction
    {
        public FsmArray changedGameParam = new() { ElementKind = VariableKind.Int };
        public WrcGameStep[] gameStepsParam = Array.Empty<WrcGameStep>();
        public FsmInt gameStep = new();
        public FsmInt eventNumber = new();
        public FsmInt objectOnScene = new();
        public FsmInt maxObjectOnScene = new();

        private int _objectOnScene;

        public override void Reset()
        {
            changedGameParam = new FsmArray { ElementKind = VariableKind.Int };
            gameStepsParam = Array.Empty<WrcGameStep>();
            gameStep = new FsmInt();
            eventNumber = new FsmInt();
            objectOnScene = new FsmInt();
            maxObjectOnScene = new FsmInt();
        }

        public override void OnEnter()
        {
            _objectOnScene = 0;
            int step = gameStep.Value - 1;
            if (step >= 0 && step < gameStepsParam.Length && gameStepsParam[step] is { } wanted)
            {
                var want = wanted.gameObjectOnSceneParam;
                for (int i = 0; i < want.Length; i++) _objectOnScene += Convert.ToInt32(want.Get(i), CultureInfo.InvariantCulture);
                for (int i = 0; i < changedGameParam.Length; i++)
                {
                    if (_objectOnScene <= objectOnScene.Value || maxObjectOnScene.Value <= objectOnScene.Value)
                    {
                        eventNumber.Value = changedGameParam.Length;
                        break;
                    }
                    int placed = Convert.ToInt32(changedGameParam.Get(i), CultureInfo.InvariantCulture);
                    if (i < want.Length && placed < Convert.ToInt32(want.Get(i), CultureInfo.InvariantCulture))
                    {
                        eventNumber.Value = i;
                        break;
                    }
                }
            }
            Finish();
        }
    }

    /// <summary>The food of the letter, and the foods of a list of letters by the letters' places.</summary>
    public sealed class QA_WRC_GetFoodByFirstLetter : FsmStateAction
    {
        public FsmArray foods = new() { ElementKind = VariableKind.SceneObject };
        public FsmString letterChar = new();
        public FsmArray lettersChar = new() { ElementKind = VariableKind.String };
        public FsmSceneObject storeFood = new();
        public FsmArray strorefoods = new() { ElementKind = VariableKind.SceneObject };

        public override void Reset()
        {
            foods = new FsmArray { ElementKind = VariableKind.SceneObject };
            letterChar = new FsmString();
            lettersChar = new FsmArray { ElementKind = VariableKind.String };
            storeFood = new FsmSceneObject();
            strorefoods = new FsmArray { ElementKind = VariableKind.SceneObject };
        }

        public override void OnEnter()
        {
            strorefoods.Resize(lettersChar.Length);
            foreach (var o in foods.Values)
            {
                if (o is not SceneObject f || !f.IsAlive()) continue;
                var data = f.GetComponent<FoodLangManager>();
                if (data is null) continue;
                string letter = data.OriginalLetter;
                if (!letterChar.IsNone && letterChar.Value == letter) storeFood.Value = f;
                if (lettersChar.IsNone) continue;
                for (int j = 0; j < lettersChar.Length; j++)
                    if (lettersChar.Get(j) as string == letter)
                    {
                        strorefoods.Set(j, f);
                        break;
                    }
            }
            Finish();
        }
    }

    /// <summary>Every frame keeps the object's height between 0 and 100 below the camera's orthographic size.</summary>
    public sealed class QA_WRC_ClampFoodY : FsmStateAction
    {
        public const float TopMargin = 100f;

        public FsmOwnerDefault gos = new();

        private SceneObject? go;
        private Transform? placement;
        private float screenY;

        public override void Reset() => gos = new FsmOwnerDefault();

        public override void OnEnter()
        {
            go = GetOwnerDefaultTarget(gos);
            placement = go.IsAlive() ? go!.Transform : null;
            var camera = SceneCamera.GetMainCamera();
            screenY = camera.IsAlive() ? camera!.OrthographicSize : 0f;
        }

        public override void OnUpdate()
        {
            if (placement is null || !go.IsAlive()) return;
            var p = placement.Position;
            // Not Math.Clamp: a screen lower than the margin must still hold the object at 0 instead of throwing.
            float y = MathF.Min(MathF.Max(p.Y, 0f), MathF.Max(0f, screenY - TopMargin));
            if (y != p.Y) placement.Position = new Vector3(p.X, y, p.Z);
        }
    }

    /// <summary>Scales the object by a factor; a negative factor mirrors it sideways without turning it upside down.</summary>
    public sealed class QA_WRC_SetScaleMoveObject : FsmStateAction
    {
        public FsmOwnerDefault gameObject = new();
        public FsmFloat getScale = new();

        private Vector3 _myScale, _newScale;

        public override void Reset()
        {
            gameObject = new FsmOwnerDefault();
            getScale = new FsmFloat();
        }

        public override void OnEnter()
        {
            var go = GetOwnerDefaultTarget(gameObject);
            if (go.IsAlive())
            {
                float g = getScale.Value;
                _myScale = go!.Transform.LocalScale;
                _newScale = new Vector3(_myScale.X * g, _myScale.Y * MathF.Abs(g), _myScale.Z);
                go.Transform.LocalScale = _newScale;
            }
            Finish();
        }
    }

    /// <summary>Which target's box (seen from the front, rotation aside) holds the shot point; the first one wins.</summary>
    public sealed class QA_WRC_CannonShot : FsmStateAction
    {
        public FsmArray objectsCanTouch = new() { ElementKind = VariableKind.SceneObject };
        public FsmVector3 setTouchPosition = new();
        public FsmBool flag = new();
        public FsmEvent? trueEvent;
        public FsmEvent? falseEvent;
        public FsmSceneObject touchedObject = new();

        public override void Reset()
        {
            objectsCanTouch = new FsmArray { ElementKind = VariableKind.SceneObject };
            setTouchPosition = new FsmVector3();
            flag = new FsmBool();
            trueEvent = null;
            falseEvent = null;
            touchedObject = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var hit = CheckCollision();
            if (hit is not null) touchedObject.Value = hit;
            Finish();
        }

        public SceneObject? CheckCollision()
        {
            var p = setTouchPosition.Value;
            var values = objectsCanTouch.Values;
            for (int i = 0; i < values.Length; i++)
            {
                var target = (SceneObject)values[i]!;
                if (!Contains(target.GetComponent<BoxCollider>()!, p)) continue;
                if (flag.Value)
                {
                    var rest = new List<object?>(values);
                    rest.RemoveAt(i);
                    objectsCanTouch.Values = rest.ToArray();
                }
                return target;
            }
            return null;
        }

        public static bool Contains(BoxCollider box, Vector3 point)
        {
            var t = box.Transform;
            var scale = t.LossyScale;
            var position = t.Position;
            float halfW = MathF.Abs(box.Size.X * scale.X) / 2f, halfH = MathF.Abs(box.Size.Y * scale.Y) / 2f;
            float cx = box.Center.X * scale.X + position.X, cy = box.Center.Y * scale.Y + position.Y;
            return cx - halfW <= point.X && point.X <= cx + halfW && cy - halfH <= point.Y && point.Y <= cy + halfH;
        }
    }

    /// <summary>The scene point under the pointer, for the cannon to aim at.</summary>
    public sealed class QA_WRC_GetShotPoint : FsmStateAction
    {
        public FsmVector3 storePoint = new();

        public override void Reset() => storePoint = new FsmVector3();

        public override void OnEnter()
        {
            storePoint.Value = FollowMouseAction.PointerPoint();
            Finish();
        }
    }
}
