// The interstitial service as the shell's flow tests see it: every request is noted in order and
// then handed to the service underneath (the shipped one in the shell rig).
using System;
using System.Collections.Generic;
using Engine.Injection;
using Zoriri.Ads.Interstitial;
using Zoriri.Modules.Advertisement.Interstitial.Enums;

namespace Zoriri.Infrastructure.Flow.Tests;

public sealed class RecordingInterstitialAds : IInterstitialAdsService
{
    private readonly IInterstitialAdsService inner;
    private readonly List<(Source Source, string GameName)> requests = new();

    public RecordingInterstitialAds(IInterstitialAdsService inner) => this.inner = inner ?? throw new ArgumentNullException(nameof(inner));

    public event Action? OnInterstitialOpened { add => inner.OnInterstitialOpened += value; remove => inner.OnInterstitialOpened -= value; }

    public event Action? OnInterstitialClosed { add => inner.OnInterstitialClosed += value; remove => inner.OnInterstitialClosed -= value; }

    public IReadOnlyList<(Source Source, string GameName)> Requests => requests;

    public void RequestAds(Source source, string gameName)
    {
        requests.Add((source, gameName));
        inner.RequestAds(source, gameName);
    }
}

/// <summary>Put after the edition's installers: the shipped interstitial service, behind the recorder.</summary>
public sealed class RecordingInterstitialAdsInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.Bind<InterstitialAdsService>().AsSingle();
        Container.Rebind<IInterstitialAdsService>().FromMethod(ctx => new RecordingInterstitialAds(ctx.Container.Resolve<InterstitialAdsService>())).AsSingle();
    }
}
