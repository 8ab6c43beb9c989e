// The pizza game's levels: the numbers and modes each level is built from (foods and copies, the angles they are
// laid at, characters, slices, bottles, sauces and dishes, how the dishes move and the rolling pin is moved).
// Level 0 is drawn at random from five variants; levels 1 to 15 are fixed, some with a random start angle.
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Pizza
{
    /// <summary>
    /// In Levels, Successively is always paired with control First, Static with Third, and LoopMove
    /// with Second, Fourth or Fifth.
    /// </summary>
    public enum BludoMovingType { Successively = 0, LoopMove = 1, Static = 2 }

    public enum BludoControlType { First = 0, Second = 1, Third = 2, Fourth = 3, Fifth = 4 }

    /// <summary>
    /// Levels uses these in blocks of five: levels 1 to 5 take Simple, 6 to 10 TwoTouches, 11 to 15
    /// Accelerometer.
    /// </summary>
    public enum SkalkaMoveType { Simple = 0, TwoTouches = 1, Accelerometer = 2 }

    /// <summary>
    /// Turns the number in LEVEL into one Level record, a row of Levels or one built by
    /// RandomLevel, which Write then copies into the machine's variables.
    /// </summary>
    public sealed class QB_PICCA_LEVEL_MANAGMENT : FsmStateAction
    {
        /// <summary>A start angle drawn from 0 to 359.</summary>
        public const float RandomAngle = -1f;

        /// <summary>A variable the level leaves as it was.</summary>
        public const int Unchanged = int.MinValue;

        /// <summary>
        /// The rows fill this by position and many neighbours are plain ints, so two swapped
        /// numbers still compile. In each row TotalFoodCount must be entered by hand as FoodCount
        /// times ClonesCount, as in level 4: 5 × 3 = 15.
        /// </summary>
        public readonly record struct Level(
            string Label, float StartAngle, float AddAngle, int FoodCount, int ClonesCount, int ButilkiCount, int PersCount,
            int SousCount, int BludoCount, int PiecesCount, float PiecesAngle, int StartBludoPlace, int TotalFoodCount,
            int UnnecessaryFood, float PieceScale, BludoMovingType Moving, bool Blink, bool Zakaz, BludoControlType Control,
            SkalkaMoveType Skalka);

        private const BludoMovingType S = BludoMovingType.Successively, L = BludoMovingType.LoopMove, St = BludoMovingType.Static;
        private const BludoControlType C1 = BludoControlType.First, C2 = BludoControlType.Second, C3 = BludoControlType.Third,
            C4 = BludoControlType.Fourth, C5 = BludoControlType.Fifth;
        private const SkalkaMoveType Si = SkalkaMoveType.Simple, Tw = SkalkaMoveType.TwoTouches, Ac = SkalkaMoveType.Accelerometer;
        /// <summary>
        /// In the start angle column this makes Write draw a new angle at each entry.
        /// </summary>
        private const float R = RandomAngle;
        /// <summary>
        /// Stands in the UnnecessaryFood column; only levels 10, 12, 13 and 15 give a number there.
        /// </summary>
        private const int U = Unchanged;

        /// <summary>Levels 1 to 15, in order.</summary>
        public static readonly Level[] Levels =
        {
            new("1", 0, 0, 5, 1, 1, 2, 0, 5, 2, 0, 7, 5, U, 0.2f, S, false, false, C1, Si),
            new("2", 0, 180, 5, 2, 2, 4, 1, 5, 4, 90, 7, 10, U, 0.3f, L, false, false, C2, Si),
            new("3", 315, 45, 5, 3, 3, 6, 3, 5, 6, 60, 7, 15, U, 0.3f, S, false, false, C1, Si),
            new("4", R, 120, 5, 3, 3, 5, 1, 5, 4, 90, 7, 15, U, 0.3f, L, false, true, C2, Si),
            new("5", 45, 90, 3, 4, 1, 2, 1, 3, 2, 0, 5, 12, U, 0.2f, S, false, false, C1, Si),
            new("6", 0, 180, 5, 2, 3, 5, 2, 1, 4, 90, 0, 10, U, 0.3f, St, true, true, C3, Tw),
            new("7", 315, 45, 5, 3, 3, 7, 1, 5, 6, 60, 7, 15, U, 0.3f, S, false, true, C1, Tw),
            new("8", R, 90, 3, 4, 3, 5, 3, 3, 4, 90, 7, 12, U, 0.3f, L, false, true, C2, Tw),
            new("9", R, 120, 5, 3, 3, 3, 2, 1, 2, 0, 0, 15, U, 0.2f, St, true, true, C3, Tw),
            new("10", R, 72, 3, 5, 3, 6, 1, 3, 6, 60, 7, 15, 3, 0.3f, L, false, false, C2, Tw),
            new("11", 45, 90, 5, 2, 3, 3, 1, 5, 2, 0, 7, 10, U, 0.2f, S, false, true, C1, Ac),
            new("12", R, 90, 3, 4, 3, 5, 3, 3, 4, 90, 7, 12, 3, 0.3f, L, false, true, C2, Ac),
            new("13", R, 90, 3, 4, 3, 7, 2, 2, 6, 60, 0, 12, 12, 0.3f, L, true, true, C4, Ac),
            new("14", R, 90, 3, 4, 3, 4, 1, 1, 4, 90, 0, 12, U, 0.3f, St, true, false, C3, Ac),
            new("15", R, 72, 3, 5, 3, 7, 1, 3, 6, 60, 0, 15, 20, 0.3f, L, true, true, C5, Ac),
        };

        /// <summary>
        /// Each clone count divides 360 evenly, which the whole-number division in RandomLevel
        /// relies on: 7 clones would get 51 degrees each and leave 3 over.
        /// </summary>
        private static readonly (int food, int clones)[] RandomVariants = { (5, 2), (5, 3), (4, 3), (3, 5), (3, 4) };

        public FsmInt LEVEL = new();
        public FsmString LevelValue = new();
        public FsmFloat StartAngle = new(), AddAngle = new();
        public FsmInt FoodCount = new(), ClonesCount = new(), ButilkiCount = new(), PersCount = new(), SousCount = new(), BludoCount = new();
        public FsmInt PiecesCount = new();
        public FsmFloat PiecesAngle = new();
        public FsmInt StartBludoPlace = new(), TotalFoodCount = new(), UnnecessaryFood = new();
        public FsmFloat PieceScale = new();
        public FsmEnum BludoMovingValue = new(typeof(BludoMovingType));
        public FsmBool isNeedBlink = new(), isNeedZakaz = new();
        public FsmEnum BludoControlValue = new(typeof(BludoControlType));
        public FsmEnum SkalkaMoveValue = new(typeof(SkalkaMoveType));

        public int index;

        public override void OnEnter()
        {
            // A number outside 0 to 15 writes nothing, so the variables keep their former values,
            // and the state still finishes.
            int level = LEVEL.Value;
            if (level == 0) Write(RandomLevel());
            else if (level >= 1 && level <= 15) Write(Levels[level - 1]);
            Finish();
        }

        private Level RandomLevel()
        {
            // The upper bound is not drawn, so this gives 0 to 4; it has to change together with
            // the length of RandomVariants.
            index = Engine.Random.Range(0, 5);
            var (food, clones) = RandomVariants[index];
            const int pers = 2;
            // With no main camera the aspect counts as 0, which selects the 0.3 piece scale below.
            float aspect = Camera.Main?.Aspect ?? 0f;
            // The variant (3, 5) gives 360 / 5 = 72 degrees between copies, 3 dishes, 15 foods in
            // all and two pieces 180 degrees apart. The label is "1", as for level 1, so
            // LevelValue does not tell the two apart.
            return new Level("1", Engine.Random.Range(20, 65), 360 / clones, food, clones, 3, pers, 0, food, pers, 360 / pers, 7,
                food * clones, U, aspect >= 2f ? 0.2f : 0.3f, S, false, false, C1, Si);
        }

        private void Write(Level l)
        {
            LevelValue.Value = l.Label;
            // The exact float comparison holds because the mark is a constant that is never
            // computed; it also means that -1 cannot be used as a real start angle.
            StartAngle.Value = l.StartAngle == RandomAngle ? Engine.Random.Range(0, 360) : l.StartAngle;
            AddAngle.Value = l.AddAngle;
            FoodCount.Value = l.FoodCount;
            ClonesCount.Value = l.ClonesCount;
            ButilkiCount.Value = l.ButilkiCount;
            PersCount.Value = l.PersCount;
            SousCount.Value = l.SousCount;
            BludoCount.Value = l.BludoCount;
            PiecesCount.Value = l.PiecesCount;
            PiecesAngle.Value = l.PiecesAngle;
            StartBludoPlace.Value = l.StartBludoPlace;
            TotalFoodCount.Value = l.TotalFoodCount;
            // When skipped, the variable keeps the value it had before this entry.
            if (l.UnnecessaryFood != Unchanged) UnnecessaryFood.Value = l.UnnecessaryFood;
            PieceScale.Value = l.PieceScale;
            BludoMovingValue.Value = l.Moving;
            isNeedBlink.Value = l.Blink;
            isNeedZakaz.Value = l.Zakaz;
            BludoControlValue.Value = l.Control;
            SkalkaMoveValue.Value = l.Skalka;
        }
    }
}
