// What the gallery shows and how it moves; a fresh instance holds the defaults, a content asset
// under GalleryOptionsPath may carry other values. Margins are fractions (left, bottom, right,
// top) of the rectangle they inset; scale curves take the screen's aspect ratio and give a
// fraction of its smaller side.
using System.Numerics;
using Engine;

namespace Tiko.CrossPromotion
{
    public sealed class BannerGalleryOptions : SettingsAsset
    {
        public bool UseIcons = true;
        public string IconBackdropName = "";
        public bool UseIconBackLine = true;
        public bool UseIconBackGlow = true;
        public bool UseScrollArrows = true;
        public bool UseIconAnimation;
        public bool UseBannerAnimation = true;
        public bool UseInfiniteScroll = true;
        public bool SynchronizeBannersToIcons;
        public bool StartLoadedItemsAtFullSize;
        public float BackLineMaxGap = 0.125f;
        public float BackGlowOpacityPower = 2f;
        public float MaxBannerHeight = 0.75f;
        public float ScrollDragThreshold = 5f;
        public float SwipeSpeedSmoothing = 0.75f;
        public float SwipeSpeedLimit = 30f;
        public float SwipeSpeedThreshold = 0.25f;
        public float SwipeDeceleration = 30f;
        public float SwipeShiftThreshold = 0.25f;
        public float ArrowsTriggerPeriod = 5f;
        public float AutoMovePeriod = 7f;
        public int AutoMoveDirection = 1;
        public float ElementAppearanceDuration = 0.5f;
        public float ItemAppearanceDuration = 0.5f;
        public float ScrollDuration = 0.5f;
        public Vector4 CloseButtonMargins = new(0.1f);
        public Vector4 ArrowMargins = new(0.1f);
        public Vector4 IconMargins = new(0.1f);
        public Vector4 BannerMargins = new(0.01f);
        public AnimationCurve CloseButtonScaleCurve = AnimationCurve.Constant(0f, 1f, 0.12f);
        public AnimationCurve ArrowsScaleCurve = AnimationCurve.Linear(0.5f, 0.1f, 1f, 0.12f);
        public AnimationCurve IconsScaleCurve = AnimationCurve.Linear(0.8f, 0.25f, 1f, 0.2f);
        public AnimationCurve PortraitOffsetCurve = AnimationCurve.Linear(0.5f, 0.3f, 0.9f, 0f);
        public AnimationCurve IconRelaxationCurve = AnimationCurve.Linear(0f, 0.75f, 1f, 4f);
        public AnimationCurve AppearanceCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve ScrollCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        public AnimationCurve AdAlertScaleCurve = AnimationCurve.Linear(0.5f, 0.1f, 1f, 0.12f);

        /// <summary>The asset under <paramref name="path"/>, or the defaults when there is none.</summary>
        public static BannerGalleryOptions Load(string path) =>
            Resources.Load<BannerGalleryOptions>(path) is { } asset && asset.IsAlive() ? asset : CreateInstance<BannerGalleryOptions>();
    }
}
