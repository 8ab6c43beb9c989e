// The ad kit's shared vocabulary: ad kinds, banner sizes and positions, content ratings, and the
// states of networks and ad objects. The numeric values are stored in remote documents and must
// not change.
using System;

namespace Tiko.ToolKit.AdvertisementService
{
    public enum AdType
    {
        None = 0,
        Banner = 1,
        Interstitial = 2,
        Rewarded = 4,
    }

    public enum BannerAdSize
    {
        Banner = 0,
        MediumRectangle = 1,
        IABBanner = 2,
        Leaderboard = 3,
        SmartBanner = 4,
        Fixed = 5,
        Adaptive = 6,
    }

    public enum AdSizeType
    {
        Standard = 0,
        SmartBanner = 1,
        Adaptive = 2,
    }

    public enum BannerPosition
    {
        Top = 0,
        Bottom = 1,
        TopLeft = 2,
        TopRight = 3,
        BottomLeft = 4,
        BottomRight = 5,
        Center = 6,
    }

    /// <summary>Content ratings; only the names are used, as the rating texts.</summary>
    public enum DigitalContentLabel
    {
        G = 3,
        PG = 7,
        T = 12,
    }

    public enum NetworkStatus
    {
        Undefine = 0,
        Created = 1,
        InProgressInitialization = 2,
        IsReady = 3,
        Broken = 4,
    }

    public enum AdEntityState
    {
        Created = 0,
        Loading = 1,
        Loaded = 2,
        Destroyed = 3,
    }

    public class BannerSize
    {
        public BannerSize(BannerAdSize bannerType, AdSizeType size)
        {
            BannerType = bannerType;
            Size = size;
        }

        public BannerSize(BannerAdSize bannerType) : this(bannerType, AdSizeType.Standard) { }

        public virtual BannerAdSize BannerType { get; set; }

        public AdSizeType Size { get; set; }

        public static implicit operator BannerSize(BannerAdSize bannerType) => new(bannerType);
    }

    /// <summary>An adaptive banner: width -1 spans the screen; the network picks the height.</summary>
    public sealed class AdaptiveBannerSize : BannerSize
    {
        public AdaptiveBannerSize() : this(-1, 0) { }

        public AdaptiveBannerSize(int width, int height) : this(width, height, AdSizeType.Adaptive) { }

        public AdaptiveBannerSize(int width, int height, AdSizeType size) : base(BannerAdSize.Adaptive, size)
        {
            Width = width;
            Height = height;
        }

        public override BannerAdSize BannerType { get => BannerAdSize.Adaptive; set { } }

        public int Width { get; }

        public int Height { get; }
    }
}
