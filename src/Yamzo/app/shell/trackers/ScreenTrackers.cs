// The screen and menu trackers (topic "sc"): the settings window, the category menu and
// scrolling, the new-pack pop-ups, the parents' zone and its medals. None is saved. A tracker
// reacts only through the entry it names: with an argument or without, never both.
using System.Collections.Generic;
using Common.Scripts.Independent.Helpers;
using Common.Scripts.Modules.ParentZone;
using Tiko.ToolKit;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Zoriri.Infrastructure.Analytics
{
    /// <summary>A tracker that keeps nothing between runs and sends one event of its topic and action.</summary>
    public abstract class UnsavedTracker : IQkAnalyticsData
    {
        /// <summary>
        /// The event name is built once here and does not change during the tracker's life.
        /// </summary>
        protected UnsavedTracker(string topic, string action) => EventName = AnalyticsKey.Create(new AppAnalyticsKey(topic, action));

        /// <summary>A tracker whose event name its key gives in a form of its own.</summary>
        protected UnsavedTracker(AnalyticsKey key, bool withStore) => EventName = withStore ? key.ToString() : key.ToStringWithoutStore();

        public string EventName { get; }

        /// <summary>
        /// Empty to match IsSaved and the LoadFromJson that ignores its text; a subclass that needs
        /// saved state does not fit this base.
        /// </summary>
        public string JsonString => "";

        public bool IsSaved => false;

        /// <summary>
        /// Takes the run-time class, so each subclass gets its own name without an override, and
        /// renaming a class changes it.
        /// </summary>
        public string Name => GetType().Name;

        public void LoadFromJson(string jsonString) { }

        /// <summary>
        /// Does nothing by default. A subclass overrides the form in which its notification is
        /// sent; overriding the other one compiles but never fires.
        /// </summary>
        public virtual void Notify(Actions action) { }

        public virtual void Notify<T>(Actions action, T arg) { }

        /// <summary>
        /// Not virtual, so no subclass can react to a notification with two arguments by
        /// overriding.
        /// </summary>
        public void Notify<T>(Actions action, T arg1, T arg2) { }

        /// <summary>
        /// Null parameters mean an event without data. With no controller the event is dropped.
        /// </summary>
        protected void Track(Dictionary<string, object?>? parameters = null) => QK_AnalyticsController.Instance?.TrackEvent(EventName, parameters);

        protected void Track(string key, object? value) => Track(new Dictionary<string, object?> { [key] = value });
    }

    public sealed class QK_ScOpenInfo : UnsavedTracker
    {
        public QK_ScOpenInfo() : base("sc", "openInfo") { }

        public override void Notify(Actions action)
        {
            if (action == Actions.SettingsButtonTapped) Track();
        }
    }

    /// <summary>The settings window's close, with the cross-promotion switch as it was at the last tap on it.</summary>
    public sealed class QK_ScCloseInfo : UnsavedTracker
    {
        /// <summary>
        /// Set by the tap that opens the settings and cleared at the close. Until then switch taps
        /// and close notifications are ignored, so a close is tracked only after an opening.
        /// </summary>
        private bool isOpened;
        /// <summary>
        /// Null means the switch was not tapped since the window opened, and the event then has no
        /// crossPromo parameter.
        /// </summary>
        private bool? newCrossPromoValue;

        public QK_ScCloseInfo() : base("sc", "closeInfo") { }

        public override void Notify(Actions action)
        {
            if (action == Actions.SettingsButtonTapped)
            {
                isOpened = true;
                return;
            }
            if (!isOpened) return;
            // Read at the moment of the tap, so a later change from elsewhere does not alter what
            // the close reports.
            if (action == Actions.CrossPromoTumblerTapped) newCrossPromoValue = CrossPromoHelper.Disable;
            else if (action == Actions.SettingsWindowClosed)
            {
                Track(newCrossPromoValue is { } on ? new Dictionary<string, object?> { ["crossPromo"] = on ? "on" : "off" } : null);
                isOpened = false;
                // Forgotten with the close, or the next opening would report a switch nobody
                // touched.
                newCrossPromoValue = null;
            }
        }
    }

    public sealed class ScMenu : UnsavedTracker
    {
        /// <summary>
        /// The preference is only read here, so the text has to match the key under which the
        /// chosen category is stored.
        /// </summary>
        public const string CategoryKey = "Roror/curCategory";

        public ScMenu() : base("sc", "menu") { }

        public override void Notify(Actions action)
        {
            if (action != Actions.MapLoaded) return;
            // Before any category was chosen the event carries no category at all, not an empty one.
            var data = new Dictionary<string, object?> { ["type"] = "gameMenu" };
            if (Zoriri.PlayerPrefs.HasKey(CategoryKey)) data["category"] = Zoriri.PlayerPrefs.GetString(CategoryKey);
            Track(data);
        }
    }

    public sealed class ScPagination : UnsavedTracker
    {
        public ScPagination() : base("sc", "pagination") { }

        public override void Notify(Actions action)
        {
            // Maps three notifications to one event that differs only in its type. Any other
            // action gives null and sends nothing.
            var type = action switch
            {
                Actions.CategoryChangedByScrolling => "scrollMenu",
                Actions.CategoryChangedByScrollingCategories => "scrollPag",
                Actions.MapBobunButtonClicked => "clickBobun",
                _ => null,
            };
            if (type is not null) Track("type", type);
        }

        /// <summary>
        /// The tap on a category arrives with an argument and so needs this overload. The argument
        /// itself is not used.
        /// </summary>
        public override void Notify<T>(Actions action, T arg)
        {
            if (action == Actions.CategoryTapped) Track("type", "clickPag");
        }
    }

    public sealed class ScOpenCategory : UnsavedTracker
    {
        public ScOpenCategory() : base("sc", "openCategoryMenu") { }

        public override void Notify(Actions action)
        {
            if (action == Actions.CategoriesButtonTapped) Track();
        }
    }

    /// <summary>
    /// The two overloads tell two ways out apart: the plain close notification gives "close", and a
    /// tap on a category, which carries an argument, gives "click".
    /// </summary>
    public sealed class ScCloseCategory : UnsavedTracker
    {
        public ScCloseCategory() : base("sc", "closeCategoryMenu") { }

        public override void Notify(Actions action)
        {
            if (action == Actions.CategoriesMenuClosed) Track("action", "close");
        }

        public override void Notify<T>(Actions action, T arg)
        {
            if (action == Actions.CategoryInsideCategoriesMenuTapped) Track("action", "click");
        }
    }

    /// <summary>The category the pagination moved to (the class name's third letter is the Cyrillic Es).</summary>
    public sealed class ScСategoryChange : UnsavedTracker
    {
        public ScСategoryChange() : base("sc", "categoryChange") { }

        public override void Notify<T>(Actions action, T arg)
        {
            // The event is sent whatever the argument is; one that is not a string gives a null
            // type.
            if (action == Actions.OpenCategoryScrollBar) Track("type", arg as string);
        }
    }

    /// <summary>A new-pack pop-up's open, play or close, with the argument's text form as its type.</summary>
    public abstract class NewPackTracker : UnsavedTracker
    {
        /// <summary>
        /// The one notification the subclass answers to. Subclasses supply only this and the
        /// event's action, and the rest is shared.
        /// </summary>
        private readonly Actions reactsTo;

        protected NewPackTracker(string action, Actions reactsTo) : base("sc", action) => this.reactsTo = reactsTo;

        public override void Notify<T>(Actions action, T arg)
        {
            // A null argument still sends the event, with a null type.
            if (action == reactsTo) Track("type", arg?.ToString());
        }
    }

    public sealed class ScOpenNewPack : NewPackTracker
    {
        public ScOpenNewPack() : base("openNewPack", Actions.NewCategoryPopupOpened) { }
    }

    /// <summary>
    /// The click is reported on the pop-up being accepted, not on a tap notification.
    /// </summary>
    public sealed class ScClickNewPack : NewPackTracker
    {
        public ScClickNewPack() : base("clickNewPack", Actions.NewCategoryPopupAccepted) { }
    }

    public sealed class ScCloseNewPack : NewPackTracker
    {
        public ScCloseNewPack() : base("closeNewPack", Actions.NewCategoryPopupClosed) { }
    }

    public sealed class ScOpenMedal : UnsavedTracker
    {
        private string medalName = "";

        public ScOpenMedal() : base("sc", "openMedal") { }

        public override void Notify<T>(Actions action, T arg)
        {
            // The type test also rejects null, so a medal without a name sends nothing.
            if (action != Actions.MedalOpen || arg is not string name) return;
            medalName = name;
            // The category comes from the parents' zone's current state, not from the argument, so
            // it must be up to date before MedalOpen is sent.
            Track(new Dictionary<string, object?> { ["category"] = QE_ParentZoneCurrentCategory.CurrentCategoryName, ["type"] = medalName });
        }
    }

    public sealed class ScCloseMedal : UnsavedTracker
    {
        /// <summary>
        /// The member names are themselves the values sent, so renaming one changes the event's
        /// data.
        /// </summary>
        public enum HowClose
        {
            auto = 0,
            close = 1,
        }

        private HowClose howCLose;

        public ScCloseMedal() : base("sc", "closeMedal") { }

        public override void Notify<T>(Actions action, T arg)
        {
            // The argument must be this very enum: the plain integer 1 does not match and is
            // ignored.
            if (action != Actions.MedalClose || arg is not HowClose how) return;
            howCLose = how;
            Track("action", howCLose.ToString());
        }
    }

    public sealed class ScOpenParentZone : UnsavedTracker
    {
        /// <summary>
        /// As with HowClose, the member names go out as the event's text.
        /// </summary>
        public enum HowOpen
        {
            goToPZ = 0,
            goToPZmedal = 1,
        }

        private HowOpen howOpen;

        public ScOpenParentZone() : base("sc", "openParentZone") { }

        public override void Notify<T>(Actions action, T arg)
        {
            // The argument is a flag: true gives "goToPZmedal" and false gives "goToPZ". Any other
            // type is ignored.
            if (action != Actions.ParentZoneOpen || arg is not bool medal) return;
            howOpen = medal ? HowOpen.goToPZmedal : HowOpen.goToPZ;
            Track("source", howOpen.ToString());
        }
    }

    /// <summary>The parents' zone's close, with the taps on its poll, status and favourites since the last close.</summary>
    public sealed class ScCloseParentZone : UnsavedTracker
    {
        private int countTapSurvey, countTapFavourite, countTapStatus;

        public ScCloseParentZone() : base("sc", "closeParentZone") { }

        public override void Notify(Actions action)
        {
            switch (action)
            {
                case Actions.ParentZoneTapUP: countTapSurvey++; break;
                case Actions.ParentZoneTapStatus: countTapStatus++; break;
                case Actions.ParentZoneTapFavourite: countTapFavourite++; break;
                case Actions.ParentZoneClose:
                    // All three counts are sent, zeros included. The dictionary holds copies of
                    // the numbers, so zeroing the fields afterwards does not change the event.
                    Track(new Dictionary<string, object?> { ["tapUP"] = countTapSurvey, ["tapStatus"] = countTapStatus, ["tapFavorite"] = countTapFavourite });
                    countTapSurvey = countTapFavourite = countTapStatus = 0;
                    break;
            }
        }
    }
}
