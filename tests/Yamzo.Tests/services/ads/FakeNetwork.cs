// A network whose ads load when the test says so: each ad made is kept, in order, with its unit.
using System;
using System.Collections.Generic;
using Tiko.ToolKit.AdvertisementService.Interfaces;
using Tiko.ToolKit.AdvertisementService.Loaders;
using Tiko.ToolKit.Core.Engine.Threading.Routines;
using Color = Engine.Color;

namespace Tiko.ToolKit.AdvertisementService.Tests;

/// <summary>
/// Plays the network, its ad factory and its unit configuration at once, so the two properties that
/// hand those out return this same object. Interstitials, banners and rewards share the one Units
/// array, and a change to it is seen at the next read.
/// </summary>
public sealed class FakeNetwork : IAdNetwork, IAdvertisementFactory, IAdUnitConfiguration
{
    public FakeNetwork(string alias, params AdUnitId[] units)
    {
        Alias = alias;
        Units = units;
    }

    /// <summary>Every unit asked for, across the networks that share the list, in order.</summary>
    public List<string> Tried { get; set; } = new();

    public string Alias { get; }
    public NetworkStatus Status { get; set; } = NetworkStatus.IsReady;
    public AdUnitId[] Units { get; set; }
    public List<FakeAd> Made { get; } = new();
    /// <summary>Ads load at once with this outcome, or wait for the test (null).</summary>
    public InstructionStatus? Answer { get; set; } = InstructionStatus.Completed;

    public LoadingTask Initialize(ICommonAdSettings adSettings) => new() { Status = InstructionStatus.Completed };
    public IAdvertisementFactory AdvertisementFactory => this;
    public IAdUnitConfiguration AdUnitConfiguration => this;
    public IEnumerable<AdUnitId> InterstitialIds => Units;
    public IEnumerable<AdUnitId> BannerIds => Units;
    public IEnumerable<AdUnitId> RewardIds => Units;

    public IInterstitialAd CreateInterstitial(AdUnitId id) => Make(id);
    public IBannerAd CreateBanner(AdUnitId id) => Make(id);
    public IRewardAd CreateReward(AdUnitId id) => Make(id);

    /// <summary>
    /// The unit is noted when the ad is made, before a load starts, so Tried also holds units whose
    /// load later fails or never ends.
    /// </summary>
    private FakeAd Make(AdUnitId id)
    {
        var ad = new FakeAd(this, id);
        Made.Add(ad);
        Tried.Add(id.Id);
        return ad;
    }
}

public sealed class FakeAd : IInterstitialAd, IBannerAd, IRewardAd
{
    private readonly FakeNetwork network;

    public FakeAd(FakeNetwork network, AdUnitId unit)
    {
        this.network = network;
        UnitId = unit;
    }

    /// <summary>
    /// Null until Load is called; a second Load puts a new task in its place.
    /// </summary>
    public LoadingTask? Task { get; private set; }
    public AdUnitId UnitId { get; }
    public string UniqueId { get; } = Guid.NewGuid().ToString();
    public AdEntityState AdEntityState { get; private set; }
    public int Shows { get; private set; }
    public bool Visible { get; private set; }
    public BannerAdSize Size => BannerAdSize.Banner;
    public BannerPosition Position => BannerPosition.Bottom;
    public Color BackgroundColor => default;
    public float HeightInPixels => 50f;
    public float WidthInPixels => 320f;

    public LoadingTask Load(ICommonAdSettings adSettings)
    {
        AdEntityState = AdEntityState.Loading;
        Task = new LoadingTask();
        // Answer is read at this moment, so a test can change it between loads. The new task must
        // already be stored, because Finish writes the outcome into it; with a null Answer the
        // task is returned unfinished.
        if (network.Answer is { } answer) Finish(answer);
        return Task;
    }

    /// <summary>The load ends; the task learns it unless it was cancelled already.</summary>
    public void Finish(InstructionStatus status)
    {
        // The ad's state changes even when its task has ended already. If the task was cancelled
        // and Finish(Completed) follows, the ad becomes Loaded while the task keeps its cancelled
        // status, which is how a late fill looks. A status other than Completed leaves the ad
        // Destroyed.
        AdEntityState = status == InstructionStatus.Completed ? AdEntityState.Loaded : AdEntityState.Destroyed;
        if (Task is { Status: InstructionStatus.Undefine }) Task.Status = status;
    }

    /// <summary>
    /// Counts without looking at AdEntityState, so a show before the load has finished is recorded
    /// too.
    /// </summary>
    public void Show() { Shows++; Visible = true; }
    public void Hide() => Visible = false;
    public void SetPosition(BannerPosition position) { }
    public void SetPosition(int x, int y) { }
    public void Destroy() => AdEntityState = AdEntityState.Destroyed;
    public void Dispose() => Destroy();
}
