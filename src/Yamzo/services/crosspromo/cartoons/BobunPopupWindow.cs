// The pop-up that announces the partner cartoons' map category once: its play button and its backdrop
// bring the map's "CARTOONS" category in, its close button declines; either way it is marked watched
// ("BobunPopupWindowWatched" = 1, after which it never shows again) and shrinks away.
using System.Numerics;
using Engine;
using Common.Scripts.Modules.UiTools;
using Engine.Tweening;
using Tiko.ToolKit.StandardMenus.Widgets;
using Zoriri;
using Zoriri.Map;
using Zoriri.Infrastructure.Analytics;
using Actions = Zoriri.Infrastructure.Analytics.QK_AnalyticsController.ActionTypes;

namespace Tiko.CrossPromotion.Cartoons;

/// <summary>
/// Lives from its first frame to its own destruction: Start reports the opening, places the close
/// button and darkens the backdrop, then the window waits for a touch. Play and CloseTouched differ
/// in what they do and report, and both end in Close, which stores the mark, runs the closing
/// tweens and destroys the scene object. The closing flag, shared by the three, lets only the first
/// touch count. Nothing here reads NeedToShow, so whoever creates the window has to ask it first.
/// </summary>
public sealed class BobunPopupWindow : Behaviour
{
    public const string WatchedKey = "BobunPopupWindowWatched";
    public const string CategoryName = "CARTOONS";
    public const string ColorProperty = "_Color";
    public const string AnalyticsType = "BOBUN";

    public ToolkitButton? PlayButton;
    public ToolkitButton? CloseButton;
    public ToolkitButton? BackgroundButton;
    public SpriteRenderer? BackgroundFade;
    public Transform? PopupBody;

    private ScrollMenuControll? scroller;
    private bool closing;

    /// <summary>True unless the pop-up was closed once (the stored value 1; absent counts as 0).</summary>
    public static bool NeedToShow => PlayerPrefs.GetInt(WatchedKey, 0) != 1;

    public bool Closing => closing;

    /// <summary>
    /// Paired with OnDisable, so that disabling and enabling again does not leave a button calling
    /// its handler twice.
    /// </summary>
    protected override void OnEnable()
    {
        if (PlayButton is not null) PlayButton.OnTouched += Play;
        if (BackgroundButton is not null) BackgroundButton.OnTouched += Play;
        if (CloseButton is not null) CloseButton.OnTouched += CloseTouched;
    }

    protected override void OnDisable()
    {
        if (PlayButton is not null) PlayButton.OnTouched -= Play;
        if (BackgroundButton is not null) BackgroundButton.OnTouched -= Play;
        if (CloseButton is not null) CloseButton.OnTouched -= CloseTouched;
    }

    protected override void Start()
    {
        QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupOpened, AnalyticsType);
        // 150 units inside the main camera's upper-left corner.
        var camera = Camera.Main;
        if (CloseButton is not null && camera.IsAlive())
        {
            // OrthographicSize is half the view's height; times the aspect it is half the width.
            // With h = 1000 and aspect 0.5 the button lands at (-350, 850). The camera's own
            // position is not added, so this holds for a camera centred on the origin.
            float h = camera!.OrthographicSize;
            var p = CloseButton.Transform.Position;
            CloseButton.Transform.Position = new Vector3(150f - h * camera.Aspect, h - 150f, p.Z);
        }
        if (BackgroundFade is not null)
        {
            // Set before FadeTo, which takes the current alpha as its starting value.
            BackgroundFade.Color = new Color(0f, 0f, 0f, 0f);
            FadeTo(0.5f, 0.3f);
        }
    }

    private ScrollMenuControll? Scroller => scroller.IsAlive() ? scroller : scroller = FindObjectOfType<ScrollMenuControll>();

    private void Play(ToolkitButton _)
    {
        // The buttons stay subscribed while the window shrinks; without this check a second touch
        // would be reported again.
        if (closing) return;
        Scroller?.ChangeCategories(CategoryName, forceChange: true);
        QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupAccepted, AnalyticsType);
        Close();
    }

    private void CloseTouched(ToolkitButton _)
    {
        if (closing) return;
        QK_AnalyticsController.Instance?.Notify(Actions.NewCategoryPopupClosed, AnalyticsType);
        Close();
    }

    private void Close()
    {
        if (closing) return;
        closing = true;
        PlayerPrefs.SetInt(WatchedKey, 1);
        if (PopupBody.IsAlive()) PopupBody!.ScaleTo(new Vector3(0f, 0f, 1f), 0.15f);
        if (CloseButton is not null) CloseButton.Transform.MoveLocalXTo(CloseButton.Transform.LocalPosition.X - 300f, 0.15f);
        // The fade lasts as long as the two tweens above, so its end is the moment to destroy.
        // Without a backdrop there is no fade to wait for and the window goes at once.
        if (FadeTo(0f, 0.15f) is { } fade) fade.OnComplete(() => { if (this.IsAlive()) Destroy(SceneObject); });
        else Destroy(SceneObject);
    }

    private Tween? FadeTo(float alpha, float duration)
    {
        if (BackgroundFade is null) return null;
        var fade = BackgroundFade;
        // The tween runs on this captured copy, so it can still reach its end if the renderer is
        // destroyed meanwhile.
        float from = fade.Color.A;
        return Tween.To(() => from, v => { from = v; if (fade.IsAlive()) fade.Color = new Color(0f, 0f, 0f, v); }, alpha, duration);
    }
}
