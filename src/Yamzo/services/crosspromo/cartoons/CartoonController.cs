// The one partner-cartoon service of the first shell, reached through its instance: the catalogue
// over the remote document, the icons' pictures, and the way into the player scene.
using System;
using Engine;
using Engine.Injection;
using Tiko.ToolKit.Singletons;
using Zoriri.Ads.Interstitial;
using Zoriri.Infrastructure.RemoteDocuments;
using Zoriri.Infrastructure.StateMachine;
using Zoriri.Modules.Advertisement.Interstitial.Enums;

namespace Tiko.CrossPromotion.Cartoons;

public sealed class CartoonController : GlobalSingletonBehaviour<CartoonController>
{
    public const string PlayerScene = "BOBUN_CARTOON_PLAYER";

    private CartoonCatalogue? catalogue;
    private CartoonIconLoader? icons;
    private IInterstitialAdsService? interstitialAds;
    private IGameStateMachine? stateMachine;

    public event Action? OnCartoonStorageStateChanged;

    /// <summary>Raised when a newer icon bundle has been taken into use: the icons make their pictures again.</summary>
    public event Action? OnCartoonIconLoaded;

    /// <summary>The icons' pictures, from the bundle the catalogue names; made on first use.</summary>
    public CartoonIconLoader Icons => icons ??= new CartoonIconLoader(Catalogue.IconsBundleVersion, () => OnCartoonIconLoaded?.Invoke());

    /// <summary>Puts an icon loader in place (its bundle fetched by the caller's means).</summary>
    public void UseIcons(Func<Action, CartoonIconLoader> make) => icons = (make ?? throw new ArgumentNullException(nameof(make)))(() => OnCartoonIconLoaded?.Invoke());

    /// <summary>A new picture object for the cartoon's icon in that size; null without the icon template.</summary>
    public SceneObject? CreateNewIcon(string cartoonId, CartoonIconSize size) => Icons.CreateNewIcon(cartoonId, size);

    /// <summary>The catalogue, made from the project container's remote data on first use.</summary>
    public CartoonCatalogue Catalogue
    {
        get
        {
            if (catalogue is not null) return catalogue;
            IRedefinedRemoteData? remote = null;
            if (ProjectContext.HasInstance)
            {
                var c = ProjectContext.Instance.Container;
                remote = c.Resolve<IRedefinedRemoteData>();
                interstitialAds = c.Resolve<IInterstitialAdsService>();
                stateMachine = c.Resolve<IGameStateMachine>();
            }
            Use(new CartoonCatalogue(CartoonCatalogue.RootOf(remote?.GetCartoons), Common.Scripts.Independent.Helpers.GamesHelper.GetCategoriesOrder));
            return catalogue!;
        }
    }

    /// <summary>Puts a catalogue (and the services the player scene is entered with) in place.</summary>
    public void Use(CartoonCatalogue newCatalogue, IInterstitialAdsService? ads = null, IGameStateMachine? machine = null)
    {
        if (catalogue is not null) catalogue.OnCartoonStorageStateChanged -= Raise;
        catalogue = newCatalogue ?? throw new ArgumentNullException(nameof(newCatalogue));
        catalogue.OnCartoonStorageStateChanged += Raise;
        interstitialAds = ads ?? interstitialAds;
        stateMachine = machine ?? stateMachine;
    }

    public bool CategoryEnabled => Catalogue.CategoryEnabled;
    public bool StreamingEnabled => Catalogue.StreamingEnabled;

    public CartoonData SelectedCartoon
    {
        get => Catalogue.SelectedCartoon;
        set => Catalogue.SelectedCartoon = value;
    }

    public string? GetCartoonIdByIndex(int index) => Catalogue.GetCartoonIdByIndex(index);
    public bool GetIfCartoonWasWatched(int index) => Catalogue.GetIfCartoonWasWatched(index);
    public CartoonStorageState GetCartoonStorageState(string cartoonId) => Catalogue.GetCartoonStorageState(cartoonId);
    public void QueueNextCartoon(string cartoonId, int index) => Catalogue.QueueNextCartoon(cartoonId, index);
    public bool DownloadCartoon(string cartoonId, int index) => Catalogue.DownloadCartoon(cartoonId, index);

    /// <summary>Selects the cartoon, marks it watched, asks for an interstitial and opens the player scene.</summary>
    public void PlayCartoon(string cartoonId, int index)
    {
        Catalogue.QueueNextCartoon(cartoonId, index);
        interstitialAds?.RequestAds(Source.gameStart, PlayerScene);
        stateMachine?.Enter<SceneLoaderState, string>(PlayerScene);
    }

    private void Raise() => OnCartoonStorageStateChanged?.Invoke();
}
