// The second shell's promotion places: a remote switch says from which launch on promotions are
// loaded; the loader sets sixteen promotions for every language and queues the current one;
// the spawner fills the map's places (the direct children of one parent) with icon copies by a
// fixed pattern, so a few icons repeat over many places; places without an icon stay hidden.
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Newtonsoft.Json;
using Tiko.ToolKit;
using Tiko.ToolKit.Extensions;
using Tiko.ToolKit.Logging.Core;
using Tiko.ToolKit.Remote;

namespace Tiko.CrossPromotion
{
    public sealed class CrossPromoRemoteValue
    {
        public int Session;
        public bool Minigame;
    }

    public static class CrossPromoRemote
    {
        public const string DefaultData = "{\"Session\":1,\"Minigame\":false}";
        private static readonly ILog Log = LogFactory.CreateFor<CrossPromoRemoteValue>();

        public static AnalyticsKey Key => new VtkAnalyticsKey(CPRemoteSettings.Topic, "showAtSession");

        /// <summary>The parsed switch; null (logged) when the text does not read.</summary>
        public static CrossPromoRemoteValue? Parse(string? text)
        {
            try { return JsonConvert.DeserializeObject<CrossPromoRemoteValue>(text ?? ""); }
            catch (JsonException e)
            {
                Log.Error("the promotion switch \"{0}\" does not read: {1}", text ?? "", e.Message);
                return null;
            }
        }

        /// <summary>Promotions run from launch Session on; 0, or an unreadable switch, keeps them off.</summary>
        public static bool IsOn(CrossPromoRemoteValue? value, int launchCount) => value is { Session: > 0 } v && launchCount >= v.Session;
    }

    public static class CrossPromoIconsFactory
    {
        public const string IconPlace = "IconPlace";
        public const string TouchCtrl = "TOUCH_CTRL";
        public const float LocalPositionByZForIcons = -20f;

        /// <summary>The icon a place shows with <paramref name="n"/> icons; null when it stays empty.</summary>
        public static int? IconForPlace(int place, int n)
        {
            if (n <= 0 || place < 0) return null;
            if (n >= 4) return place % n;
            if (place < n) return place;
            if (place < 4) return null;
            if (n == 3) return (place - 1) % 3;
            int k = place - 4;
            return k % 3 < n ? k % 3 : null;
        }

        public static bool Create(IReadOnlyList<SceneObject> places, int n, CrossManager manager)
        {
            if (n <= 0) return false;
            for (int p = 0; p < places.Count; p++)
            {
                var place = places[p];
                if (IconForPlace(p, n) is not { } icon)
                {
                    place.SetActive(false);
                    continue;
                }
                var copy = manager.GetIconCopyByIndex(icon);
                if (copy is null)
                {
                    place.SetActive(false);
                    continue;
                }
                copy.PositionForAnalytics = icon + 1;
                var holder = place.FindChild(IconPlace) ?? place;
                copy.SetParent(holder.Transform, Vector3.Zero, Vector3.One);
                copy.Transform.LocalPosition = new Vector3(0f, 0f, LocalPositionByZForIcons);
                place.SetActive(true);
            }
            return true;
        }
    }

    /// <summary>Sits on the parent of the second shell's promotion places.</summary>
    public sealed class CrossPromoIconSpawner : Behaviour
    {
        public const int NumberOfPromos = 16;

        public int CountIconsForCurrentLanguage => CrossManager.Instance?.CountIconsForCurrentLanguage() ?? 0;

        /// <summary>Sets the promotions of every language and queues the current one's, when the switch allows it.</summary>
        public static bool ConfigureAndDownload(CrossManager manager, CrossPromoRemoteValue? value, int launchCount)
        {
            if (!CrossPromoRemote.IsOn(value, launchCount)) return false;
            foreach (var lang in Enum.GetValues<VorlinAppUILang>()) manager.SetNumberOfPromosForLanguage(lang, NumberOfPromos);
            manager.LoadPromoForCurrentLanguage();
            return true;
        }

        public void DisableAllPlaces()
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).SceneObject.SetActive(false);
        }

        /// <summary>Hides every place, then fills them; false when there is no icon or no place.</summary>
        public bool CreateCrossPromo()
        {
            DisableAllPlaces();
            var places = new List<SceneObject>();
            for (int i = 0; i < Transform.ChildCount; i++) places.Add(Transform.GetChild(i).SceneObject);
            int n = CountIconsForCurrentLanguage;
            if (n == 0 || places.Count == 0 || CrossManager.Instance is not { } manager) return false;
            return CrossPromoIconsFactory.Create(places, n, manager);
        }
    }
}
