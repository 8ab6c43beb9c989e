// The zone's blocks beside the category list: the status title (the child of the titles holder
// for the number of categories at their goal; above the last title the last one stays), the medal
// shelf (one medal per category, four to a row, gold ones shining in turn in a shuffled order that
// never repeats a shine across two passes), and the favourite games (the three most completed).
using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.Injection;
using Zoriri.Scripts.Legacy.MapGeneration.Icons;
using Zoriri.Behaviours;

namespace Common.Scripts.Modules.ParentZone
{
    public sealed partial class QE_ParentZoneStatus : Behaviour
    {
        public Transform? StatusText;

        /// <summary>The title shown, or none before the list is built.</summary>
        public SceneObject? Shown { get; private set; }

        protected override void Start() => QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Subscribe(SetTextOnStatus);

        public void SetTextOnStatus()
        {
            SaveCountMedals();
            if (!StatusText.IsAlive() || StatusText!.ChildCount == 0) return;
            int shown = Math.Clamp(CountMedals(), 0, StatusText.ChildCount - 1);
            for (int i = 0; i < StatusText.ChildCount; i++) StatusText.GetChild(i).SceneObject.SetActive(i == shown);
            Shown = StatusText.GetChild(shown).SceneObject;
        }
    }

    /// <summary>Shuffles in place with every order equally likely (Fisher-Yates from the last place down).</summary>
    public static class UniformShuffle
    {
        public static void Shuffle<T>(IList<T> list, System.Random random)
        {
            for (int i = list.Count - 1; i > 0; i--)
            {
                int j = random.Next(0, i + 1);
                (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }

    /// <summary>The next of a set in shuffled passes; the first of a new pass is never the last of the one before.</summary>
    public sealed class ShineOrder<T> where T : class
    {
        private readonly Queue<T> queue = new();
        private readonly System.Random random;
        private T? last;

        public ShineOrder(System.Random random) => this.random = random;

        public T? Next(IReadOnlyList<T> all)
        {
            if (all.Count == 0) return null;
            if (queue.Count == 0)
            {
                var pass = new List<T>(all);
                UniformShuffle.Shuffle(pass, random);
                if (pass.Count > 1 && ReferenceEquals(pass[0], last))
                {
                    pass.RemoveAt(0);
                    pass.Add(last!);
                }
                foreach (var x in pass) queue.Enqueue(x);
            }
            var next = queue.Dequeue();
            if (queue.Count == 0) last = next;
            return next;
        }
    }

    /// <summary>The medal shelf: a copy of each row's medal, waiting below the page in its column until the zone's
    /// entrance flies it to its row; the earned ones shine one after another.</summary>
    public sealed class QE_ParentZoneRewards : Behaviour
    {
        public const float DistanceXBetweenRewards = 333.33f;
        public const float DistanceYBetweenRewards = 450f;
        public static readonly Vector3 CorrectionPosition = new(-525f, -300f, 0f);

        /// <summary>A medal's size on the page: the shelf's own scale, which may spread its columns wider than its rows,
        /// is divided out so that medals and their names stay round.</summary>
        public float MedalScale = 1f;
        public TextMesh? CaptionTemplate;

        public static List<Transform> RewardMedals { get; private set; } = new();
        public static bool MedalsWereCreated { get; private set; }

        static QE_ParentZoneRewards() => EngineLoop.AddResetAction(static () =>
        {
            RewardMedals = new List<Transform>();
            MedalsWereCreated = false;
        });

        /// <summary>Where medal i waits: its shelf column, four times the camera's half-height below.</summary>
        public static Vector3 WaitingPosition(int i, float orthographicSize) =>
            new(i % 4 * DistanceXBetweenRewards + CorrectionPosition.X, -4f * orthographicSize, -1f);

        protected override void Start() => QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Subscribe(CreateRewards);

        protected override void OnDestroy()
        {
            QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Unsubscribe(CreateRewards);
            MedalsWereCreated = false;
        }

        public void CreateRewards()
        {
            RewardMedals = new List<Transform>();
            float h = Camera.Main?.OrthographicSize ?? 540f;
            var shines = QE_ParentZoneChineMedals.MedalParticles;
            shines.Clear();
            // In category order (the zone's asset order), not the rows' order.
            var rows = new List<ProgressCategory>(QE_ParentZoneProgressOfCategory.ProgressCategories);
            var asset = QE_ParentZoneProgressOfCategory.CategoriesScriptable;
            if (asset is not null) rows.Sort((a, b) => IndexIn(asset, a.Name).CompareTo(IndexIn(asset, b.Name)));
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (!row.Medal.IsAlive()) continue;
                var medal = Instantiate(row.Medal!.SceneObject, Transform, false);
                medal.Name = row.Name + (row.GoalReached ? "_GOLD" : "_GREY");
                medal.Transform.LocalPosition = WaitingPosition(RewardMedals.Count, h);
                var shelf = Transform.LocalScale;
                medal.Transform.LocalScale = new Vector3(MedalScale / shelf.X, MedalScale / shelf.Y, 1f);
                if (CaptionTemplate is not null)
                {
                    var caption = Instantiate(CaptionTemplate.SceneObject, medal.Transform, false);
                    caption.SetActive(true);
                    var text = caption.GetComponent<TextMesh>()!;
                    text.Text = ProgressCategory.Caption(row.Name);
                    if (!row.GoalReached) text.Color = new Color(0x58 / 255f, 0x59 / 255f, 0x5b / 255f, 0.4f);
                }
                if (row.GoalReached && medal.Transform.ChildCount > 0) shines.Add(medal.Transform.GetChild(0).SceneObject);
                RewardMedals.Add(medal.Transform);
            }
            MedalsWereCreated = true;
        }

        private static int IndexIn(CategoriesScriptable asset, string name)
        {
            for (int i = 0; i < asset.Count; i++)
                if (asset.NameAt(i) == name) return i;
            return int.MaxValue;
        }

    }

    /// <summary>The earned medals of the shelf shine one at a time, 3 to 6 whole seconds each, in shuffled passes.</summary>
    public sealed class QE_ParentZoneChineMedals : Behaviour
    {
        static QE_ParentZoneChineMedals() => EngineLoop.AddResetAction(static () => MedalParticles.Clear());

        /// <summary>The shine of every earned medal on the shelf; the shelf fills it.</summary>
        public static List<SceneObject> MedalParticles { get; } = new();

        private ShineOrder<SceneObject>? medalParticlesQueue;
        private Routine? shining;
        private bool shineWanted;

        protected override void Start() => QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Subscribe(StartShine);

        // The zone hides while a game runs over the map, which ends the routine: it starts again once the shelf is back.
        protected override void OnEnable()
        {
            if (shineWanted) StartShine();
        }

        protected override void OnDisable() => shining = null;

        protected override void OnDestroy()
        {
            QE_ParentZoneProgressOfCategory.OnFinishCreateProgressForms.Unsubscribe(StartShine);
            MedalParticles.Clear();
        }

        private void StartShine()
        {
            shineWanted = true;
            if (!IsActiveAndEnabled) return;
            if (shining is not null) StopRoutine(shining);
            medalParticlesQueue = new ShineOrder<SceneObject>(new System.Random());
            shining = StartRoutine(Shine());
        }

        private IEnumerator Shine()
        {
            // The shelf hears the same notification and may come after: its medals are there a frame later.
            yield return null;
            foreach (var p in MedalParticles)
                if (p.IsAlive()) p.SetActive(false);
            while (MedalParticles.Count > 0)
            {
                var next = medalParticlesQueue!.Next(MedalParticles);
                if (!next.IsAlive()) yield break;
                next!.SetActive(true);
                yield return new WaitForSecondsRealtime(Engine.Random.Range(3, 7));
                if (next.IsAlive()) next.SetActive(false);
            }
        }
    }

    /// <summary>The three most completed games as icons, most completed first and largest, each with its name and category.</summary>
    public sealed class QE_ParentZoneFavouriteGames : Behaviour
    {
        public const string ShutterName = "Zaslonka";
        public int IconSortingOrder = 321;

        /// <summary>The three slots; each has its caption as first child and gets its game's icon as last child.</summary>
        public Transform[] GamePosition = Array.Empty<Transform>();

        private IIconsFactory? iconsFactory;

        public void Construct(IIconsFactory iconsFactory) => this.iconsFactory = iconsFactory;

        protected override void Start()
        {
            QE_ParentZoneInfoGames.ReadCountCompleteGamesPlayed();
            var favourites = QE_ParentZoneInfoGames.GetFavoriteGames(3);
            if (favourites.Count == 0 || GamePosition.Length < 3) return;
            var authored = new Vector3[3];
            for (int i = 0; i < 3; i++) authored[i] = GamePosition[i].LocalPosition;
            var placed = FavouritePlaces.Positions(authored, favourites.Count);
            for (int i = 0; i < 3; i++)
            {
                GamePosition[i].LocalPosition = placed[i];
                GamePosition[i].SceneObject.SetActive(i < favourites.Count);
            }
            for (int i = 0; i < favourites.Count; i++) BuildIcon(GamePosition[i], i, favourites[i]);
        }

        private void BuildIcon(Transform slot, int place, Game game)
        {
            var icon = iconsFactory?.CreateIcon(game.Name, IconSize.S);
            if (icon is null) return;
            icon.Transform.SetParent(slot, false);
            if (slot.SceneObject.GetComponent<QE_ParentZoneFavouriteGameButton>() is { } button)
            {
                button.GameCategory = game.Category;
                button.ResolveGame();
            }
            // On the page the slot takes the tap: the icon's own map launch (its button, guard and collider) goes.
            foreach (var g in icon.GetComponents<Zoriri.Map.MapIconTapGuard>()) DestroyImmediate(g);
            foreach (var b in icon.GetComponents<Zoriri.Infrastructure.MiniGameLaucnh.GameIconButton>()) DestroyImmediate(b);
            foreach (var c in icon.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.Enabled = false;
            // The map's shutter over an icon not yet opened has no place in the zone.
            while (icon.Transform.FindDeepChild(ShutterName) is { } shutter) DestroyImmediate(shutter.SceneObject);
            // The map draws its icons low; on the page they stand above its background, keeping their own order.
            var renderers = icon.GetComponentsInChildren<Renderer>(includeInactive: true);
            if (renderers.Count > 0)
            {
                int lowest = int.MaxValue;
                foreach (var r in renderers) lowest = Math.Min(lowest, r.SortingOrder);
                foreach (var r in renderers) r.SortingOrder += IconSortingOrder - lowest;
            }
            float scale = FavouritePlaces.Scales[place];
            icon.Transform.LocalPosition = new Vector3(0f, 0f, -1f);
            icon.Transform.LocalScale = new Vector3(scale, scale, 1f);
            if (icon.GetComponent<Zoriri.Total_MaskSettingsTool>() is { } mask)
            {
                // The mask follows the icon's drawn size, as the map's own icons have it.
                float size = icon.Transform.LossyScale.X * 400f;
                mask.PositionSize = new Vector4(mask.PositionSize.X, mask.PositionSize.Y, size, size);
            }
            if (slot.ChildCount > 0 && slot.GetChild(0).SceneObject.GetComponent<TextMesh>() is { } caption)
            {
                // The icon's own name plate gives its term to the slot's caption, and hides: the caption stands under the icon.
                var term = icon.Transform.ChildCount > 1 ? icon.Transform.GetChild(1).SceneObject.GetComponent<Engine.Localization.Localize>()?.Term : null;
                caption.Text = !string.IsNullOrEmpty(term) && Engine.Localization.LocalizationManager.TryGetTranslation(term, out var text) && !string.IsNullOrEmpty(text)
                    ? text : GameCaption(game.Name);
                if (icon.Transform.ChildCount > 1) icon.Transform.GetChild(1).SceneObject.SetActive(false);
            }
        }

        public static string GameCaption(string scene)
        {
            if (Engine.Localization.LocalizationManager.TryGetTranslation("Texts/GAMES/" + scene, out var text) && !string.IsNullOrEmpty(text)) return text;
            return ProgressCategory.Caption(scene);
        }
    }
}
