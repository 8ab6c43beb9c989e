// The lift game's balance check: from the loads of the two pans, the scale's new position ("td" left
// lighter, "mm" level, "dt" left heavier), the clip that moves it from where it stands ("Vesi_" and
// the two position indices), its sound (a short one when it stays), the sign that lights up (">",
// "<" or "=", green when the wanted position was reached, else red) and the word to speak.
using Engine;
using Engine.StateMachines;
using Zoriri.Runtime;

namespace Zoriri.GameActions.Lift
{
    public sealed class QC_LIFT_CHECKWEIGHT : FsmStateAction
    {
        public const string LongMove = "Lift_LongMove";
        public const string ShortMove = "Lift_ShortMove";
        public const string AnimationPrefix = "Vesi_";

        /// <summary>The scale positions in index order: left lighter, level, left heavier.</summary>
        public static readonly string[] Positions = { "td", "mm", "dt" };

        public static readonly Color Right = new(0f, 1f, 0f, 1f);
        public static readonly Color Wrong = new(1f, 0f, 0f, 1f);

        public FsmInt lPlecho = new();
        public FsmInt rPlecho = new();
        public FsmString currentAnimState = new();
        public FsmString AnimationName = new();
        public FsmInt trueStageIndex = new();
        public FsmBool successBool = new();
        public FsmSceneObject znakHolder = new();
        public FsmSceneObject currentZnak = new();
        public FsmString currentSoundZnak = new();
        public FsmString currentAnimSound = new();

        public override void Reset()
        {
            lPlecho = new FsmInt();
            rPlecho = new FsmInt();
            currentAnimState = new FsmString();
            AnimationName = new FsmString();
            trueStageIndex = new FsmInt();
            successBool = new FsmBool();
            znakHolder = new FsmSceneObject();
            currentZnak = new FsmSceneObject();
            currentSoundZnak = new FsmString();
            currentAnimSound = new FsmString();
        }

        public override void OnEnter()
        {
            successBool.Value = false;
            string old = currentAnimState.Value ?? "";
            currentAnimSound.Value = LongMove;
            int left = lPlecho.Value, right = rPlecho.Value;
            var (position, word, sign) = left > right ? (2, "more", ">") : left < right ? (0, "less", "<") : (1, "equal", "=");
            currentSoundZnak.Value = word;
            int from = System.Array.IndexOf(Positions, old);
            if (from >= 0)
            {
                AnimationName.Value = AnimationPrefix + from + position;
                if (from == position) currentAnimSound.Value = ShortMove;
            }
            currentAnimState.Value = Positions[position];
            successBool.Value = trueStageIndex.Value == position;
            // A holder without the sign leaves nothing to light up.
            var holder = znakHolder.Value;
            var znak = holder.IsAlive() ? QBExtensions.GetChildByName(holder!.Transform, sign, false) : null;
            if (znak.IsAlive() && znak!.GetComponent<TextMesh>() is { } text) text.Color = successBool.Value ? Right : Wrong;
            currentZnak.Value = znak.IsAlive() ? znak : null;
            Finish();
        }
    }
}
