// What the ad service, the loader and the health checker ask of any ad network: an alias, a
// status, an initialisation, units per kind and a factory of ad objects that load and show
// themselves. LoadingTask is the wait a routine yields on a load or an initialisation; a time
// limit cancels it, but the ad object keeps loading so that a late ad can still be used.
using System;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.Core.Engine.Threading.Routines;

namespace Tiko.ToolKit.AdvertisementService.Loaders
{
    public class LoadingTask : YieldTask
    {
        public float waitTime;
        public float waitUntilTime = -1f;

        public void CancelAfter(float seconds) => waitTime = seconds;

        public virtual void Cancel() => Status = InstructionStatus.Canceled;

        public override bool KeepWaiting
        {
            get
            {
                if (waitUntilTime < 0f) waitUntilTime = Time.RealtimeSinceStartup + waitTime;
                if (Status != InstructionStatus.Undefine) return false;
                if (waitTime <= 0f) return true;
                if (Time.RealtimeSinceStartup > waitUntilTime)
                {
                    Cancel();
                    return false;
                }
                return true;
            }
        }
    }
}

namespace Tiko.ToolKit.AdvertisementService.Interfaces
{
    using Tiko.ToolKit.AdvertisementService.Loaders;

    public interface IAdNetwork
    {
        string Alias { get; }
        NetworkStatus Status { get; }
        LoadingTask Initialize(ICommonAdSettings adSettings);
        IAdvertisementFactory AdvertisementFactory { get; }
        IAdUnitConfiguration AdUnitConfiguration { get; }
    }

    public interface ISdkInitializer
    {
        event EventHandler OnInitialized;
        NetworkStatus Status { get; }
        void Execute(ICommonAdSettings adSettings);
    }

    public interface IAdUnitConfiguration
    {
        IEnumerable<AdUnitId> InterstitialIds { get; }
        IEnumerable<AdUnitId> BannerIds { get; }
        IEnumerable<AdUnitId> RewardIds { get; }
    }

    public interface IAdvertisementFactory
    {
        IInterstitialAd CreateInterstitial(AdUnitId id);
        IBannerAd CreateBanner(AdUnitId id);
        IRewardAd CreateReward(AdUnitId id);
    }

    public interface IAd : IDisposable
    {
        AdUnitId UnitId { get; }
        string UniqueId { get; }
        AdEntityState AdEntityState { get; }
        LoadingTask Load(ICommonAdSettings adSettings);
        void Show();
    }

    public interface IBannerAdDescription
    {
        BannerAdSize Size { get; }
        BannerPosition Position { get; }
        Color BackgroundColor { get; }
        float HeightInPixels { get; }
        float WidthInPixels { get; }
    }

    public interface IBannerAd : IAd, IBannerAdDescription
    {
        void Hide();
        void SetPosition(BannerPosition position);
        void SetPosition(int x, int y);
        void Destroy();
    }

    public interface IInterstitialAd : IAd
    {
        void Destroy();
    }

    public interface IRewardAd : IAd { }
}
