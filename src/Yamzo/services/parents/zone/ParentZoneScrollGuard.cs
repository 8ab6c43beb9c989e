// The zone's scrolled view remembers when a drag of it began and ended, so that the touch that
// ends a scroll does not also press a favourite game or the survey button under the finger.
using System;
using Engine;
using Engine.UI;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed class QE_ParentZoneFeatureClose : Behaviour, IBeginDragHandler, IEndDragHandler
    {
        /// <summary>How close to the end of a drag (game-time seconds) a tap still counts as part of it.</summary>
        public const float GuardSeconds = 0.5f;

        public static float TimeBegin { get; set; } = -1f;
        public static float TimeEnd { get; set; } = -1f;

        static QE_ParentZoneFeatureClose() => EngineLoop.AddResetAction(static () => TimeBegin = TimeEnd = -1f);

        /// <summary>False while a tap at <paramref name="now"/> lies within half a second of the last drag's end.</summary>
        public static bool TapAllowed(float now) => Math.Abs(TimeEnd - now) > GuardSeconds;

        public static bool TapAllowedNow => TapAllowed(Time.Now);

        protected override void OnEnable() => TimeBegin = TimeEnd = -1f;

        protected override void OnDisable() => TimeBegin = TimeEnd = -1f;

        public void OnBeginDrag(PointerEventData eventData) => TimeBegin = Time.Now;

        public void OnEndDrag(PointerEventData eventData) => TimeEnd = Time.Now;
    }
}
