// The barn hide-and-seek game's levels: the table of sixteen levels (how many right and wrong food kinds
// and copies, colour rules, the look-out and hide timings, and whether the fog, the bonus generator and the
// light are on), written into the level globals that the scene's machines read; and the same writing from
// an action's own parameters.
using System.Globalization;
using Engine;
using Engine.StateMachines;

namespace Zoriri.GameActions.Barn
{
    /// <summary>The names of the barn game's globals.</summary>
    public static class BarnGlobals
    {
        /// <summary>
        /// Stands outside the LEVELS/ prefix because it is the chooser's input, the number that
        /// picks the row, while the prefixed names hold settings of the level being played.
        /// </summary>
        public const string LevelNum = "QH/AMB/LevelNum";
        public const string Prefix = "QH/AMB/LEVELS/";
        /// <summary>
        /// The number of right food kinds; the food setup clamps it to 0..3, the number of columns
        /// in its copy table.
        /// </summary>
        public const string NeedGamesCount = Prefix + "NeedGamesCount";
        public const string RightFrom = Prefix + "TotalRightCopiesCount/From";
        public const string RightTo = Prefix + "TotalRightCopiesCount/To";
        public const string WrongFoodCount = Prefix + "WrongFoodCount";
        /// <summary>
        /// Both ends are inclusive, as the food setup draws up to WrongTo + 1 exclusive: 2 and 4
        /// give a total of 2, 3 or 4 copies, shared among the wrong kinds.
        /// </summary>
        public const string WrongFrom = Prefix + "TotalWrongCopiesCount/From";
        public const string WrongTo = Prefix + "TotalWrongCopiesCount/To";
        public const string SameRightFoodColor = Prefix + "SameRightFoodColor";
        public const string SimilarWrongFoodColor = Prefix + "SimilarWrongFoodColor";
        public const string DifferentPos = Prefix + "DifferentPos";
        public const string IsLightEnabled = Prefix + "isLightEnabled";
        public const string WaitingBeforeHide = Prefix + "WaitingBeforeHide";
        /// <summary>
        /// The look-out bonus divides this and LookOutTo in place and multiplies them back when its
        /// time is up: with its default of 1.5, waits of 1.5 and 1.7 become 1.0 and about 1.13.
        /// </summary>
        public const string LookOutFrom = Prefix + "WaitingBeforeLookOutFROM";
        public const string LookOutTo = Prefix + "WaitingBeforeLookOutTO";
        public const string LookHideAnimSpeed = Prefix + "LookHideAnimSpeed";
        /// <summary>
        /// Neither level writer touches this or the target position: the shooting bonus sets the
        /// flag on its tap, clears it when its time is up, and stores the position at each shot.
        /// </summary>
        public const string IsShootModeEnabled = Prefix + "isShootModeEnabled";
        public const string TargetPomidorkaPos = Prefix + "targetPomidorkaPos";

        /// <summary>
        /// These accessors hand out the shared variable and not its value, adding it on first use,
        /// so reader and writer need no set order and a write to Value reaches whoever asks by the
        /// same name.
        /// </summary>
        public static FsmInt Int(string name) => FsmVariables.Global.GetOrAdd<FsmInt>(name);
        public static FsmFloat Float(string name) => FsmVariables.Global.GetOrAdd<FsmFloat>(name);
        public static FsmBool Bool(string name) => FsmVariables.Global.GetOrAdd<FsmBool>(name);
        public static FsmVector3 Vector(string name) => FsmVariables.Global.GetOrAdd<FsmVector3>(name);

        /// <summary>The globals both level writers share (all but the light).</summary>
        public static void Write(int rightKinds, int rightFrom, int rightTo, int wrongKinds, int wrongFrom, int wrongTo, bool sameRight,
            bool similarWrong, bool differentPos, float hide, float lookFrom, float lookTo, float animSpeed)
        {
            // The parameters are runs of ints, bools and floats, so two swapped arguments still
            // compile; check callers against the signature when changing it.
            Int(NeedGamesCount).Value = rightKinds;
            Int(RightFrom).Value = rightFrom;
            Int(RightTo).Value = rightTo;
            Int(WrongFoodCount).Value = wrongKinds;
            Int(WrongFrom).Value = wrongFrom;
            Int(WrongTo).Value = wrongTo;
            Bool(SameRightFoodColor).Value = sameRight;
            Bool(SimilarWrongFoodColor).Value = similarWrong;
            Bool(DifferentPos).Value = differentPos;
            Float(WaitingBeforeHide).Value = hide;
            Float(LookOutFrom).Value = lookFrom;
            Float(LookOutTo).Value = lookTo;
            Float(LookHideAnimSpeed).Value = animSpeed;
        }

        public static void SetActive(FsmSceneObject target, bool active)
        {
            // An empty or destroyed target is skipped silently, so an action may leave an object
            // unassigned.
            var o = target.Value;
            if (o.IsAlive()) o!.SetActive(active);
        }
    }

    /// <summary>One row of the level table.</summary>
    public readonly record struct BarnLevel(int Right, int RightFrom, int RightTo, int Wrong, int WrongFrom, int WrongTo, bool Same,
        float Hide, float LookFrom, float LookTo, float Anim, bool Similar, bool Diff, bool Fog, bool Bonus, bool Light);

    /// <summary>Writes the level table row of "QH/AMB/LevelNum" into the level globals and switches the fog, the bonus
    /// generator and the light. A level past the last plays the first again; a level that needs the fog or the light when
    /// that object is missing writes nothing more than the level number. It never finishes its state.</summary>
    public sealed class QH_AMBAR_LevelChooser : FsmStateAction
    {
        /// <summary>
        /// The highest index, not the count: the sixteen rows are 0 to 15. A row added at the end
        /// is reached only when this is raised with it.
        /// </summary>
        public const int LastLevel = 15;

        /// <summary>
        /// The row's position is its level number and the columns follow BarnLevel. Row 4, for
        /// example, has two right kinds, two wrong kinds sharing 2 to 4 copies, and only the bonus
        /// generator on. Row 0 differs from row 6 only in having that generator off. Where Similar
        /// is true, as in row 7, the food setup returns before it copies any wrong food.
        /// </summary>
        public static readonly BarnLevel[] Levels =
        {
            new(3, 8, 12, 0, 0, 0, false, 1.2f, 1.5f, 1.7f, 0.9f, false, false, false, false, false),
            new(1, 3, 3, 0, 0, 0, false, 1.5f, 0.5f, 1.0f, 1.0f, false, false, false, false, false),
            new(1, 3, 5, 1, 2, 4, false, 1.5f, 0.5f, 1.0f, 1.0f, false, false, false, false, false),
            new(2, 6, 9, 0, 0, 0, false, 1.5f, 0.5f, 1.0f, 1.0f, false, false, false, false, false),
            new(2, 6, 9, 2, 2, 4, false, 1.5f, 0.5f, 1.0f, 1.0f, false, false, false, true, false),
            new(2, 6, 9, 2, 2, 4, true, 1.5f, 0.5f, 1.0f, 1.0f, false, false, false, true, false),
            new(3, 8, 12, 0, 0, 0, false, 1.2f, 1.5f, 1.7f, 0.9f, false, false, false, true, false),
            new(3, 8, 12, 2, 2, 4, false, 1.2f, 1.5f, 1.7f, 0.9f, true, false, false, true, false),
            new(2, 6, 9, 0, 0, 0, true, 1.2f, 1.5f, 1.7f, 0.9f, false, false, false, true, true),
            new(3, 8, 12, 0, 0, 0, false, 1.2f, 1.5f, 1.7f, 0.9f, false, false, true, true, false),
            new(2, 6, 9, 2, 2, 4, false, 1.2f, 1.5f, 1.7f, 0.9f, true, true, false, true, false),
            new(3, 8, 12, 2, 2, 4, false, 1.1f, 1.3f, 1.5f, 0.85f, true, true, false, true, false),
            new(3, 8, 12, 2, 2, 4, false, 1.1f, 1.3f, 1.5f, 0.85f, true, true, false, true, true),
            new(3, 8, 12, 2, 2, 4, false, 1.1f, 1.3f, 1.5f, 0.85f, true, true, true, true, false),
            new(3, 10, 13, 2, 2, 4, true, 1.1f, 1.3f, 1.5f, 0.85f, true, true, false, true, false),
            new(3, 10, 13, 2, 2, 4, true, 1.1f, 1.3f, 1.5f, 0.85f, true, true, true, true, true),
        };

        /// <summary>
        /// Needed only by rows that turn the fog on (9, 13 and 15), as the light is by rows 8, 12
        /// and 15. A missing bonus generator never stops a level.
        /// </summary>
        public FsmSceneObject fogger = new();
        public FsmSceneObject bonusGenerator = new();
        public FsmSceneObject light = new();

        public override void Reset()
        {
            fogger = new FsmSceneObject();
            bonusGenerator = new FsmSceneObject();
            light = new FsmSceneObject();
        }

        /// <summary>The row a level number plays: its own for 0 to 15, else that of level 1.</summary>
        public static BarnLevel RowOf(int level)
        {
            // Chosen by the decimal text of the number, as the table's keys are "0" to "15".
            var text = level.ToString(CultureInfo.InvariantCulture);
            for (int i = 0; i <= LastLevel; i++)
                if (text == i.ToString(CultureInfo.InvariantCulture)) return Levels[i];
            // Reached by negative numbers, whose text matches no key, and by numbers above 15 when
            // a caller has not wrapped them first.
            return Levels[1];
        }

        public override void OnEnter()
        {
            var levelNum = BarnGlobals.Int(BarnGlobals.LevelNum);
            // 15 stays 15, while 16 becomes 1 and not 0, so row 0 plays only when the number is 0
            // itself.
            int level = levelNum.Value > LastLevel ? 1 : levelNum.Value;
            // Stored back so that whoever counts the level up next goes on from the wrapped
            // number; this happens even when a check below ends the method.
            levelNum.Value = level;
            var row = RowOf(level);
            // Both checks come before the first level global is written, so a missing object
            // leaves the previous level's settings whole instead of mixing two levels.
            if (row.Light && !light.Value.IsAlive()) return;
            if (row.Fog && !fogger.Value.IsAlive()) return;
            SettingLevel(row.Right, row.RightFrom, row.RightTo, row.Wrong, row.WrongFrom, row.WrongTo, row.Same, row.Hide, row.LookFrom,
                row.LookTo, row.Anim, row.Similar, row.Diff, row.Fog, row.Bonus, row.Light);
        }

        public void SettingLevel(int rightKinds, int rightFrom, int rightTo, int wrongKinds, int wrongFrom, int wrongTo, bool sameRight,
            float hide, float lookFrom, float lookTo, float animSpeed, bool similarWrong, bool differentPos, bool fog, bool bonus, bool lightOn)
        {
            // The order changes here: this method takes the similar-colour and position flags
            // after the timings, as the row does, but Write wants them before.
            BarnGlobals.Write(rightKinds, rightFrom, rightTo, wrongKinds, wrongFrom, wrongTo, sameRight, similarWrong, differentPos, hide,
                lookFrom, lookTo, animSpeed);
            // Set apart from Write because the other level writer has no light setting; the same
            // value then switches the light object, which keeps flag and object in step.
            BarnGlobals.Bool(BarnGlobals.IsLightEnabled).Value = lightOn;
            // Off is applied as well as on, so nothing lingers from the level before: going from
            // level 9 to 10 switches the fog off. The globals are already written, so whatever
            // reacts to being switched on finds the new level's values.
            BarnGlobals.SetActive(fogger, fog);
            BarnGlobals.SetActive(bonusGenerator, bonus);
            BarnGlobals.SetActive(light, lightOn);
        }
    }

    /// <summary>Writes the level globals from its own parameters (the light's flag excepted) and switches the fog.</summary>
    public sealed class QH_AMBAR_SettingLevels : FsmStateAction
    {
        /// <summary>
        /// Plain values here and in Reset turn into new variables by implicit conversion. Reset
        /// repeats these defaults, so change both together.
        /// </summary>
        public FsmInt rightFoodTypesCount = 1;
        public FsmInt rightFoodCopiesFrom = 0;
        public FsmInt rightFoodCopiesTo = 0;
        public FsmBool isSameColorForRightFood = false;
        /// <summary>
        /// Goes to WrongFoodCount. With the defaults, one kind and a range of 0 to 0, the food
        /// setup makes no wrong copy but still moves one colour group to the trash.
        /// </summary>
        public FsmInt secondaryFoodTypesCount = 1;
        public FsmInt wrongFoodCopiesFrom = 0;
        public FsmInt wrongFoodCopiesTo = 0;
        /// <summary>
        /// True makes the food setup skip the wrong kinds, whatever their count and range say.
        /// </summary>
        public FsmBool isSimilarColorForSecondaryFood = false;
        public FsmSceneObject fogger = new();
        public FsmBool foggerIsActive = false;
        public FsmBool isChangePositionAfterHide = false;
        public FsmFloat waitingBeforeHide = 1.5f;
        public FsmFloat waitingBeforeLookOutFROM = 3.0f;
        public FsmFloat waitingBeforeLookOutTO = 4.5f;
        public FsmFloat lookHideAnimSpeed = 0.85f;

        public override void Reset()
        {
            rightFoodTypesCount = 1;
            rightFoodCopiesFrom = 0;
            rightFoodCopiesTo = 0;
            isSameColorForRightFood = false;
            secondaryFoodTypesCount = 1;
            wrongFoodCopiesFrom = 0;
            wrongFoodCopiesTo = 0;
            isSimilarColorForSecondaryFood = false;
            fogger = new FsmSceneObject();
            foggerIsActive = false;
            isChangePositionAfterHide = false;
            waitingBeforeHide = 1.5f;
            waitingBeforeLookOutFROM = 3.0f;
            waitingBeforeLookOutTO = 4.5f;
            lookHideAnimSpeed = 0.85f;
        }

        public override void OnEnter()
        {
            // Unlike the chooser, this neither reads nor changes the level number and checks no
            // object first, so the globals are written in any case and the light's flag keeps its
            // last value.
            BarnGlobals.Write(rightFoodTypesCount.Value, rightFoodCopiesFrom.Value, rightFoodCopiesTo.Value, secondaryFoodTypesCount.Value,
                wrongFoodCopiesFrom.Value, wrongFoodCopiesTo.Value, isSameColorForRightFood.Value, isSimilarColorForSecondaryFood.Value,
                isChangePositionAfterHide.Value, waitingBeforeHide.Value, waitingBeforeLookOutFROM.Value, waitingBeforeLookOutTO.Value,
                lookHideAnimSpeed.Value);
            // The fog has no global of its own; its setting reaches the scene only through this
            // object.
            BarnGlobals.SetActive(fogger, foggerIsActive.Value);
            Finish();
        }
    }
}
