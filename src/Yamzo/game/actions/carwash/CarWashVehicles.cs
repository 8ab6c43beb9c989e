// The car wash's vehicles. Each of the seven is known by its object's name (compared exactly) and has its own
// numbers: where it starts and stops and how large it is, where its three mud pieces stick, which clip plays for
// each phase of its drive. A name the tables do not hold is an unknown vehicle: scale 1 at the origin, no mud,
// no clip. The fourth action picks the wash tool of the round.
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.StateMachines;
using Tiko.ToolKit.Logging.Core;
using Zoriri.Runtime;

namespace Zoriri.GameActions.CarWash
{
    /// <summary>The phase of a vehicle's drive whose clip is asked for.</summary>
    public enum AnimationType
    {
        Start = 0,
        FastStart = 1,
        Moving = 2,
        FastMoving = 3,
        Stop = 4,
    }

    /// <summary>The numbers of each vehicle, by its name.</summary>
    public static class CarWashVehicles
    {
        public readonly record struct Placement(float Scale, Vector2 Car, Vector2 End);

        /// <summary>One mud piece: the piece's name under the holder, the part it sticks to, its local place, scale
        /// (x and y) and z rotation; a rotation of null keeps the piece's absolute rotation.</summary>
        public readonly record struct Mud(string Piece, string Part, Vector3 Position, float Scale, float? Rotation);

        public static readonly Placement Unknown = new(1f, Vector2.Zero, Vector2.Zero);

        public static readonly IReadOnlyDictionary<string, Placement> Placements = new Dictionary<string, Placement>
        {
            ["RED_CAR"] = new(1f, new Vector2(2200, -265), new Vector2(460, -265)),
            ["PINK_CAR"] = new(1f, new Vector2(2199, -271), new Vector2(459, -271)),
            ["YELLOW_CAR"] = new(1f, new Vector2(2273, -105), new Vector2(502, -105)),
            ["BLUE_CAR"] = new(1f, new Vector2(2145, -118), new Vector2(497, -118)),
            ["VIOLET_CAR"] = new(1f, new Vector2(2224, -99), new Vector2(515, -99)),
            ["BULDOSER"] = new(0.9f, new Vector2(2422, 19), new Vector2(596, 19)),
            ["YELLOW_BIKE"] = new(1.15f, new Vector2(2317, -203), new Vector2(490, -203)),
        };

        public static readonly IReadOnlyDictionary<string, Mud[]> MudRows = new Dictionary<string, Mud[]>
        {
            ["RED_CAR"] = new Mud[]
            {
                new("2", "BODY2", new Vector3(179, 6, -1), 0.87f, -73f),
                new("0", "WHEEL2", new Vector3(0, 0, -1), 0.65f, null),
                new("1", "WHEEL22", new Vector3(0, 0, -1), 0.65f, null),
            },
            ["PINK_CAR"] = new Mud[]
            {
                new("2", "BODY", new Vector3(82, 184, -0.5f), 0.87f, -60f),
                new("0", "WHEEL6", new Vector3(0, 0, -0.2f), 0.65f, null),
                new("1", "WHEEL62", new Vector3(0, 0, -0.2f), 0.65f, null),
            },
            ["YELLOW_CAR"] = new Mud[]
            {
                new("0", "BODY4", new Vector3(-224, -184, -0.5f), 0.87f, null),
                new("1", "BODY4", new Vector3(100, -172, -0.5f), 0.87f, null),
                new("2", "BODY4", new Vector3(290, -99, -0.5f), 0.87f, 7f),
            },
            ["BLUE_CAR"] = new Mud[]
            {
                new("2", "BODY5", new Vector3(86, -18, -1), 0.87f, -77f),
                new("0", "WHEEL5", new Vector3(0, 0, -1), 1.2f, null),
                new("1", "WHEEL52", new Vector3(0, 0, -1), 1.2f, null),
            },
            ["VIOLET_CAR"] = new Mud[]
            {
                new("0", "DOME", new Vector3(-40, 2, -3), 1.2f, 0f),
                new("1", "BODY1", new Vector3(263, -58, -3), 0.87f, null),
                new("2", "BODY1", new Vector3(-360, -53, -3), 0.87f, -76f),
            },
            ["BULDOSER"] = new Mud[]
            {
                new("2", "BODY6", new Vector3(-278, 109, -1), 1.2f, -93.56f),
                new("0", "WHEEL71", new Vector3(0, 0, -1), 1.2f, null),
                new("1", "WHEEL72", new Vector3(0, 0, -1), 1.2f, null),
            },
            ["YELLOW_BIKE"] = new Mud[]
            {
                new("2", "BODY3", new Vector3(-56, -18, -2), 1f, 64f),
                new("4", "WHEEL3", new Vector3(5, 5, -0.7f), 1f, 0f),
                new("5", "WHEEL32", new Vector3(-1, -1.02f, -0.7f), 0.65f, 0f),
            },
        };

        private static string[] Clips(int n, string start, string fastStart, string stop) =>
            new[] { $"Car{n}_{start}", $"Car{n}_{fastStart}", $"Car{n}_Go", $"Car{n}_FastGo", $"Car{n}_{stop}" };

        /// <summary>The clip of each phase, indexed by <see cref="AnimationType"/>.</summary>
        public static readonly IReadOnlyDictionary<string, string[]> ClipNames = new Dictionary<string, string[]>
        {
            ["VIOLET_CAR"] = Clips(1, "Start", "FastStart", "Stop"),
            ["RED_CAR"] = Clips(2, "Start", "FastStart", "Stop"),
            ["YELLOW_BIKE"] = Clips(3, "Start", "FastStart", "Stop"),
            ["YELLOW_CAR"] = Clips(4, "Start_Stop", "StartFire", "Start_Stop"),
            ["BLUE_CAR"] = Clips(5, "Start", "FastStart", "Stop"),
            ["PINK_CAR"] = Clips(6, "Start", "FastStart", "Stop"),
            ["BULDOSER"] = Clips(7, "Start", "FastStart", "Stop"),
        };

        public static Placement PlacementOf(string name) => Placements.TryGetValue(name, out var p) ? p : Unknown;

        /// <summary>The clip of a vehicle's phase; null for an unknown vehicle or phase.</summary>
        public static string? ClipOf(string name, AnimationType type)
        {
            if (!ClipNames.TryGetValue(name, out var clips)) return null;
            int i = (int)type;
            return i >= 0 && i < clips.Length ? clips[i] : null;
        }
    }

    /// <summary>Sizes the vehicle and puts it and its end mark at the vehicle's start and stop places.</summary>
    public sealed class QC_WASH_LOCATE_CAR : FsmStateAction
    {
        public FsmSceneObject Car = new();
        public FsmSceneObject CarEnd = new();

        public override void Reset()
        {
            Car = new FsmSceneObject();
            CarEnd = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            var car = Car.Value;
            if (car.IsAlive())
            {
                var place = CarWashVehicles.PlacementOf(car!.Name);
                var t = car.Transform;
                t.LocalScale = new Vector3(place.Scale, place.Scale, t.LocalScale.Z);
                float z = t.Position.Z;
                t.Position = new Vector3(place.Car.X, place.Car.Y, z);
                var end = CarEnd.Value;
                if (end.IsAlive()) end!.Transform.Position = new Vector3(place.End.X, place.End.Y, z);
            }
            Finish();
        }
    }

    /// <summary>Sticks the vehicle's three mud pieces onto its parts and lists them in their slots.</summary>
    public sealed class QC_WASH_CreateMud : FsmStateAction
    {
        public const string PartTag = "Untagged";

        public FsmSceneObject carObject = new();
        public FsmSceneObject mudHolder = new();
        public FsmArray MudObjectsArray = new();

        public override void Reset()
        {
            carObject = new FsmSceneObject();
            mudHolder = new FsmSceneObject();
            MudObjectsArray = new FsmArray();
        }

        public override void OnEnter()
        {
            MudObjectsArray.Resize(3);
            var car = carObject.Value;
            if (car.IsAlive() && CarWashVehicles.MudRows.TryGetValue(car!.Name, out var rows))
                for (int slot = 0; slot < rows.Length; slot++)
                    MudObjectsArray.Set(slot, Stick(car, mudHolder.Value, rows[slot]));
            Finish();
        }

        private static SceneObject? Stick(SceneObject car, SceneObject? holder, CarWashVehicles.Mud row)
        {
            var part = DoGetChildByName(car, row.Part, PartTag);
            var piece = holder.IsAlive() ? QBExtensions.GetChildByName(holder!.Transform, row.Piece, true) : null;
            if (!piece.IsAlive()) return null;
            var t = piece!.Transform;
            if (part.IsAlive()) t.SetParent(part!.Transform, true);
            t.LocalScale = new Vector3(row.Scale, row.Scale, 1f);
            if (row.Rotation is { } r) t.LocalEulerAngles = new Vector3(0f, 0f, r);
            t.LocalPosition = row.Position;
            return piece;
        }

        /// <summary>The first descendant of <paramref name="root"/> (itself excluded), depth first in child order, whose
        /// name is <paramref name="name"/> and, when a tag is given, whose tag is <paramref name="tag"/>; with an empty name
        /// the first one with that tag. Null for a missing root, or when nothing matches.</summary>
        public static SceneObject? DoGetChildByName(SceneObject? root, string? name, string? tag)
        {
            if (!root.IsAlive()) return null;
            name ??= "";
            tag ??= "";
            foreach (var child in root!.Transform.Children)
            {
                var so = child.SceneObject;
                if (!so.IsAlive()) continue;
                bool match = name.Length > 0
                    ? so.Name == name && (tag.Length == 0 || so.Tag == tag)
                    : tag.Length > 0 && so.Tag == tag;
                if (match) return so;
                if (DoGetChildByName(so, name, tag) is { } found) return found;
            }
            return null;
        }
    }

    /// <summary>Names the vehicle's clip for a phase of its drive; an unknown vehicle leaves the output as it was.</summary>
    public sealed class QC_WASH_GetCarAnimationNameByType : FsmStateAction
    {
        public FsmSceneObject Car = new();
        public FsmString OutputAnimationName = new();
        public AnimationType AnimType;

        public override void Reset()
        {
            Car = new FsmSceneObject();
            OutputAnimationName = new FsmString();
            AnimType = AnimationType.Start;
        }

        public override void OnEnter()
        {
            var car = Car.Value;
            if (car.IsAlive() && CarWashVehicles.ClipOf(car!.Name, AnimType) is { } clip) OutputAnimationName.Value = clip;
            Finish();
        }
    }

    /// <summary>Picks one of the wash controls at random, shows it and reports the object of its wash mode; the blue
    /// controls also hide a part of the machine.</summary>
    public sealed class QC_ReturnCurrentWashMode : FsmStateAction
    {
        private static readonly ILog log = LogFactory.CreateFor<QC_ReturnCurrentWashMode>();

        public FsmSceneObject[] ControlObjectsArray = System.Array.Empty<FsmSceneObject>();
        public FsmSceneObject ScBrushes1 = new();
        public FsmSceneObject ScBrushes2 = new();
        public FsmSceneObject ScBrushes3 = new();
        public FsmSceneObject ScShower1A = new();
        public FsmSceneObject ScShower1B = new();
        public FsmSceneObject ScShower2 = new();
        public FsmSceneObject ScSpray1 = new();
        public FsmSceneObject ScSpray2 = new();
        public FsmSceneObject BODY_CONTROL = new();
        public FsmSceneObject BODY2_CONTOL = new();
        public FsmSceneObject ScBubbles1 = new();
        public FsmSceneObject ScBubbles2 = new();
        public FsmSceneObject storeCurrentSc = new();

        public override void Reset()
        {
            ControlObjectsArray = System.Array.Empty<FsmSceneObject>();
            ScBrushes1 = new FsmSceneObject();
            ScBrushes2 = new FsmSceneObject();
            ScBrushes3 = new FsmSceneObject();
            ScShower1A = new FsmSceneObject();
            ScShower1B = new FsmSceneObject();
            ScShower2 = new FsmSceneObject();
            ScSpray1 = new FsmSceneObject();
            ScSpray2 = new FsmSceneObject();
            BODY_CONTROL = new FsmSceneObject();
            BODY2_CONTOL = new FsmSceneObject();
            ScBubbles1 = new FsmSceneObject();
            ScBubbles2 = new FsmSceneObject();
            storeCurrentSc = new FsmSceneObject();
        }

        public override void OnEnter()
        {
            // With nothing to choose from there is no tool to give: say so rather than fail on an empty draw.
            if (ControlObjectsArray.Length == 0) log.Warning("No wash control to choose from.");
            else Choose(ControlObjectsArray[Engine.Random.Range(0, ControlObjectsArray.Length)].Value);
            Finish();
        }

        private void Choose(SceneObject? control)
        {
            if (!control.IsAlive()) return;
            control!.SetActive(true);
            (FsmSceneObject? mode, FsmSceneObject? hidden) = control.Name switch
            {
                "ORANGE1_CONTROL" => (ScBubbles1, null),
                "ORANGE2_CONTROL" => (ScBubbles2, null),
                "RED1_CONTROL" => (ScShower2, null),
                "RED2_CONTROL" => (ScSpray2, null),
                "RED3_CONTROL" => (ScShower1A, null),
                "RED4_CONTROL" => (ScSpray1, null),
                "GREEN1_CONTROL" => (ScBrushes1, null),
                "GREEN2_CONTROL" => (ScBrushes2, null),
                "BLUE1_CONTROL" => (ScBrushes3, BODY_CONTROL),
                "BLUE2_CONTROL" => (ScBrushes3, BODY2_CONTOL),
                _ => ((FsmSceneObject?)null, (FsmSceneObject?)null),
            };
            if (mode is not null) storeCurrentSc.Value = mode.Value;
            if (hidden?.Value is { } part && part.IsAlive()) part.SetActive(false);
        }
    }
}
