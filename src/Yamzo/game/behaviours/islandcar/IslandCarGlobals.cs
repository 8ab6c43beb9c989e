// The global state-machine values the island-car game's components share with its machines,
// read and written by name without allocating: a name the global table lacks reads as false or
// 0, and a write to it goes nowhere (as with any unbound global).
using Engine.StateMachines;

namespace Zoriri.Behaviours.IslandCar
{
    public static class IslandCarGlobals
    {
        public const string IsGameLoadedName = "QJ/AZB/isGameLoaded";
        public const string IsInCaveName = "QJ/AZB/isInCave";
        public const string TileSpeedModifierName = "QJ/AZB/tileSpeedModifier";
        public const string SpeedPerTrueHitName = "QJ/AZB/SpeedPerTrueHit";
        public const string CarPlayFastStartEvent = "QJ/AZB/LOCAL/CarPlayFastStart";
        public const string CarPlayStopEvent = "QJ/AZB/LOCAL/CarPlayStop";

        public static bool IsGameLoaded => FsmVariables.Global.Find(IsGameLoadedName) is FsmBool { Value: true };

        public static bool IsInCave => FsmVariables.Global.Find(IsInCaveName) is FsmBool { Value: true };

        public static float TileSpeedModifier { set => SetFloat(TileSpeedModifierName, value); }

        public static float SpeedPerTrueHit { set => SetFloat(SpeedPerTrueHitName, value); }

        private static void SetFloat(string name, float value)
        {
            if (FsmVariables.Global.Find(name) is FsmFloat f) f.Value = value;
        }
    }
}
