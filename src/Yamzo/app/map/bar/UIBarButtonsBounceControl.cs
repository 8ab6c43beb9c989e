// Lets the bar's bounce-ordered buttons bounce one after another, each time the map is visible
// with no menu open: in BounceOrder (stable: equal orders keep left-then-right document order),
// waiting for each bounce to end; records with no bound button or no bounce are passed over.
using System.Collections;
using System.Collections.Generic;
using Engine;
using Common.Scripts.Modules.ParentZone;

namespace Zoriri.Map.Bar
{
    public sealed class UIBarButtonsBounceControl : Behaviour
    {
        public UIBarManager? UIBarManager;
        public bool isInitialized;
        public List<UIBarButtonsSettings.ButtonWithBounceOrder> buttonsWithBounceOrders = new();

        protected override void Awake()
        {
            UIBarManager = GetComponent<UIBarManager>();
            var settings = Bar.UIBarManager.UIBarButtonsSettings;
            foreach (var side in new[] { settings.LeftSideBar, settings.RightSideBar })
                foreach (var record in side.Buttons)
                    if (record is UIBarButtonsSettings.ButtonWithBounceOrder ordered) buttonsWithBounceOrders.Add(ordered);
            isInitialized = true;
            // List.Sort is not stable; an ordered LINQ sort is.
            buttonsWithBounceOrders = System.Linq.Enumerable.ToList(
                System.Linq.Enumerable.OrderBy(buttonsWithBounceOrders, static b => b.BounceOrder));
        }

        protected override void OnEnable() => CleanIconsListener.OnClosedAllMenus.Subscribe(BounceButtons);

        protected override void OnDisable() => CleanIconsListener.OnClosedAllMenus.Unsubscribe(BounceButtons);

        /// <summary>Starts one bounce sequence; sequences started by successive calls run side by side.</summary>
        public void BounceButtons() => StartRoutine(Bounce());

        private IEnumerator Bounce()
        {
            while (!isInitialized) yield return null;
            foreach (var record in buttonsWithBounceOrders)
            {
                if (!UIBarManager.IsAlive()) yield break;
                var bound = UIBarManager!.FindBound(record);
                var bounce = bound.IsAlive() ? bound!.GetComponent<IBounceButton>() : null;
                if (bounce is null) continue;
                yield return bounce.DoBounce();
            }
        }
    }

    public sealed class UIBarButtonsTypeOfButtonControl : Behaviour
    {
        public UIBarManager? UIBarManager;
        public bool isInitialized;
        public List<UIBarButtonsSettings.Button> buttonsWithType = new();

        protected override void Awake()
        {
            UIBarManager = GetComponent<UIBarManager>();
            var settings = Bar.UIBarManager.UIBarButtonsSettings;
            foreach (var side in new[] { settings.LeftSideBar, settings.RightSideBar })
                foreach (var record in side.Buttons)
                    if (UIBarButtonsSettings.TypeOf(record) is not null) buttonsWithType.Add(record);
            isInitialized = true;
        }

        protected override void OnEnable() => StartRoutine(SetTypes());

        private IEnumerator SetTypes()
        {
            while (!isInitialized) yield return null;
            if (!UIBarManager.IsAlive()) yield break;
            foreach (var record in buttonsWithType)
            {
                var type = UIBarButtonsSettings.TypeOf(record)!;
                // A typed record bound to a button without looks has nothing to switch.
                if (UIBarManager!.resultLeftSideBarButtons.TryGetValue(record, out var left) && left.IsAlive())
                    left!.GetComponent<ITypeButton>()?.SetTypeButton(type);
                if (UIBarManager.resultRightSideBarButtons.TryGetValue(record, out var right) && right.IsAlive())
                    right!.GetComponent<ITypeButton>()?.SetTypeButton(type);
            }
        }
    }
}
