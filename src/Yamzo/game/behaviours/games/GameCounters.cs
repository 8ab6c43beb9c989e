// Typed value holders the hide-and-seek, aquarium, jars and water games keep on scene objects for
// their state actions; the placement in front of a hiding place; and the pop of a tapped bonus.
using Engine;
using Tiko.ToolKit.Extensions;

namespace Zoriri.Behaviours
{
    public sealed class QH_AMBAR_LookingOutCounter : Behaviour
    {
        /// <summary>
        /// A bare number: this class neither changes nor limits it, so whoever counts must keep it
        /// in range.
        /// </summary>
        public int counterOfLookingObjects;
    }

    public sealed class QH_Pryatki_LookingOutCounter : Behaviour
    {
        public int counterOfLookingObjects;
    }

    public sealed class QH_AKV_CounterOnFood : Behaviour
    {
        public int Counter;
    }

    public sealed class QH_BankiCounter : Behaviour
    {
        public int Counter;
    }

    public sealed class QH_VOD_MaxNumberForShape : Behaviour
    {
        public int MaxNumberOfElements;
    }

    public sealed class QH_VOD_HieghtOfElement : Behaviour
    {
        /// <summary>
        /// The member names are also data, because HeightOfElement hands them out as text; renaming
        /// one changes the string its readers compare.
        /// </summary>
        public enum HeightOfElementKind { Tall = 0, Low = 1 }

        public HeightOfElementKind heightOfElement = HeightOfElementKind.Tall;

        /// <summary>
        /// Gives "Tall" or "Low", computed from the enum at each read, so the two cannot drift
        /// apart.
        /// </summary>
        public string HeightOfElement => heightOfElement.ToString();
    }

    public sealed class QH_VOD_TypeOfElementPositioning : Behaviour
    {
        public enum TypeOfPositioningKind { Side = 0, Front = 1 }

        public TypeOfPositioningKind typeOfPositioning = TypeOfPositioningKind.Side;

        /// <summary>
        /// Gives "Side" or "Front", spelled exactly as the enum members are.
        /// </summary>
        public string TypeOfPositioning => typeOfPositioning.ToString();
    }

    /// <summary>Stands in front of (or behind) its hiding place: same x and y, the place's z plus the offset.</summary>
    public sealed class QH_AMBAR_GetAppropriateHideObject : Behaviour
    {
        public SceneObject? appropriateHideObject;
        /// <summary>
        /// Added to the hiding place's z: a place at z 10 puts this object at 15, and a negative
        /// value puts it on the other side.
        /// </summary>
        public int zDistance = 5;

        /// <summary>
        /// Placed once; if the hiding place moves later, this object does not follow. Without a
        /// place it stays where it is.
        /// </summary>
        protected override void Awake()
        {
            if (appropriateHideObject is null) return;
            var p = Transform.Position;
            Transform.Position = new System.Numerics.Vector3(p.X, p.Y, appropriateHideObject.Transform.Position.Z + zDistance);
        }
    }

    public sealed class QH_Pryatki_GetAppropriateHideObject : Behaviour
    {
        public SceneObject? appropriateHideObject;
    }

    /// <summary>A tapped bonus grows by 15 %, shrinks to nothing, bursts into its splash and clears up.</summary>
    public sealed class QH_AMBAR_SplashEffect : Behaviour
    {
        /// <summary>
        /// Length of growth and shrinking together, split 10 to 90: 0.5 gives 0.05 s of growth and
        /// 0.45 s of shrinking.
        /// </summary>
        public float unscaleTime = 0.5f;
        public float timeForBig;
        public float timeForSmall;
        public float startScale;
        public float bigScale;
        public float currentScale;
        public float timer;
        public float timerForBig;
        public float timerForSmall;

        /// <summary>
        /// Phase lengths and scales are worked out once, so later changes to unscaleTime have no
        /// effect. The x scale stands for both x and y.
        /// </summary>
        protected override void Start()
        {
            timeForBig = 0.1f * unscaleTime;
            timeForSmall = 0.9f * unscaleTime;
            startScale = Transform.LocalScale.X;
            bigScale = 1.15f * startScale;
        }

        /// <summary>
        /// Each phase returns early until its own timer has run out, so the order of the blocks is
        /// the order of the effect.
        /// </summary>
        protected override void Update()
        {
            var dt = Time.DeltaTime;
            // Growth ends once the fraction left is no more than the frame time. With 0.05 s and
            // frames of 0.016 s it draws 0, 32, 64 and 96 % of the growth; the first shrinking
            // frame then shows the full bigScale.
            if (1f - timerForBig / timeForBig > dt)
            {
                SetScale(startScale + (bigScale - startScale) * System.Math.Clamp(timerForBig / timeForBig, 0f, 1f));
                timerForBig += dt;
                return;
            }
            if (1f - timerForSmall / timeForSmall > dt)
            {
                SetScale(bigScale * (1f - System.Math.Clamp(timerForSmall / timeForSmall, 0f, 1f)));
                timerForSmall += dt;
                return;
            }
            // The last shrinking frame may stop just above zero, so zero is set outright.
            SetScale(0f);
            var splash = SceneObject.FindChild("PS_Splash");
            splash?.SetActive(true);
            // Counts the time since shrinking ended, leaving the splash about a second before it
            // is destroyed.
            if (timer >= 1f)
            {
                if (splash is not null) Destroy(splash);
                Destroy(this);
                if (SceneObject.FindChild("PS_Tail") is { } tail) Destroy(tail);
            }
            timer += dt;
        }

        private void SetScale(float s)
        {
            currentScale = s;
            Transform.LocalScale = new System.Numerics.Vector3(s, s, Transform.LocalScale.Z);
        }
    }
}
