// Stand-ins the shells' ad rules are tested over: fanfares the test starts, and the kit's
// settings with remote switches the test turns.
using System;
using System.Collections.Generic;
using Engine;

namespace Tiko.ToolKit.AdvertisementService.Tests;

public sealed class FakeFanfares : Zoriri.ITotal_fanfares_controller
{
    public event Action? FanfareStarted;
#pragma warning disable CS0067
    public event Action? FanfareFinished;
#pragma warning restore CS0067
    public int CountFanfares => 1;
    public void PlayFanfare() { }
    public void StopFanfare() { }
    public void Initialize(Transform? parent, Engine.StateMachines.FsmComponent? fsm, Engine.StateMachines.FsmEvent? eventName, bool randomFanfares, bool waitEnd) { }
    public void Start() => FanfareStarted?.Invoke();
}

/// <summary>The settings with the banner switch (and the interstitial one, when given) read from the test.</summary>
public sealed class SwitchedSettings : ICommonAdSettings
{
    private readonly Func<bool> banner;
    private readonly Func<bool>? interstitial;
    private readonly ICommonAdSettings rest;

    public SwitchedSettings(Func<bool> banner, ICommonAdSettings rest, Func<bool>? interstitial = null)
    {
        this.banner = banner;
        this.rest = rest;
        this.interstitial = interstitial;
    }

    public bool ReadyToShowAd => true;
    public bool BannerEnable => banner();
    public bool InterstitialEnable => interstitial?.Invoke() ?? rest.InterstitialEnable;
    public bool RewardEnable => rest.RewardEnable;
    public IEnumerable<string> TestDeviceIds => rest.TestDeviceIds;
    public bool ForChild => rest.ForChild;
    public bool ForUnderAge => rest.ForUnderAge;
    public string ContentRating => rest.ContentRating;
    public float AdLoadTimeout => rest.AdLoadTimeout;
    public int DelayAfterSuccessfulLoad => rest.DelayAfterSuccessfulLoad;
    public float DelayForRepeatLoad => rest.DelayForRepeatLoad;
    public void Initialize() { }
}
