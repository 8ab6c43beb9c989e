// The three kinds of rate view: yes/no (rate, reject, close, backdrop), stars with an OK button
// (OK rates the last touched star, 5 when none was touched) and stars without one (a touched
// star is rated half a second of real time later, so the check mark is seen on it first).
using System;
using System.Collections;
using System.Collections.Generic;
using Engine;
using Tiko.ToolKit.StandardMenus.Shared;
using Tiko.ToolKit.StandardMenus.Widgets;

namespace Tiko.ToolKit.StandardMenus.RateApp;

[Serializable]
public sealed class ButtonStarModel
{
    public ButtonWidget? Button;
    public int StarNumber;
}

public class RateAppStandardUIView : RateAppUIView
{
    public ButtonWidget? rateButton;
    public ButtonWidget? rejectButton;
    public ButtonWidget? closeButton;
    public ButtonWidget? lockScreen;

    protected override void DoStart()
    {
        MenuViewLife.Ungate(rateButton, rejectButton, closeButton, lockScreen);
        MenuViewLife.Subscribe(Rate, rateButton);
        MenuViewLife.Subscribe(Rejected, rejectButton);
        MenuViewLife.Subscribe(Close, closeButton, lockScreen);
    }

    protected override void DoDestroy()
    {
        MenuViewLife.Unsubscribe(Rate, rateButton);
        MenuViewLife.Unsubscribe(Rejected, rejectButton);
        MenuViewLife.Unsubscribe(Close, closeButton, lockScreen);
    }
}

public class RateAppStarsUIView : RateAppUIView
{
    public List<ButtonStarModel> rateButtons = new();
    public List<ButtonStarModel> markButtons = new();
    public SceneObject? checkButton;
    public ButtonWidget? closeButton;
    public ButtonWidget? lockScreen;

    private readonly List<(ButtonWidget Button, Action<ButtonWidget> Handler)> starHandlers = new();

    protected override void DoStart()
    {
        MenuViewLife.Subscribe(Close, closeButton, lockScreen);
        foreach (var model in rateButtons)
        {
            if (!model.Button.IsAlive()) continue;
            int star = model.StarNumber;
            Action<ButtonWidget> handler = _ =>
            {
                MoveCheckMark(star);
                OnStar(star);
            };
            model.Button!.Touched += handler;
            starHandlers.Add((model.Button, handler));
        }
    }

    protected override void DoDestroy()
    {
        MenuViewLife.Unsubscribe(Close, closeButton, lockScreen);
        foreach (var (button, handler) in starHandlers) button.Touched -= handler;
        starHandlers.Clear();
    }

    /// <summary>What the kind does with a touched star, after the check mark moved.</summary>
    protected virtual void OnStar(int star) { }

    /// <summary>Shows the check mark over the mark of star n (only its x changes).</summary>
    public void MoveCheckMark(int star)
    {
        if (!checkButton.IsAlive()) return;
        checkButton!.SetActive(true);
        foreach (var mark in markButtons)
        {
            if (mark.StarNumber != star || !mark.Button.IsAlive()) continue;
            var p = checkButton.Transform.Position;
            p.X = mark.Button!.Transform.Position.X;
            checkButton.Transform.Position = p;
            return;
        }
    }
}

public class RateAppStarsWithOkButtonUIView : RateAppStarsUIView
{
    public const int DefaultStar = 5;

    public ButtonWidget? okButton;
    public int selectedStar = DefaultStar;

    protected override void DoStart()
    {
        base.DoStart();
        MoveCheckMark(DefaultStar);
        MenuViewLife.Subscribe(OnOk, okButton);
    }

    protected override void DoDestroy()
    {
        base.DoDestroy();
        MenuViewLife.Unsubscribe(OnOk, okButton);
    }

    protected override void OnStar(int star) => selectedStar = star;

    private void OnOk(ButtonWidget button) => RateWithStar(button, selectedStar);
}

public class RateAppStarsWithoutOkButtonUIView : RateAppStarsUIView
{
    public float delay = 0.5f;

    protected override void OnStar(int star) => StartRoutine(RateLater(star));

    private IEnumerator RateLater(int star)
    {
        yield return new WaitForSecondsRealtime(delay);
        RateWithStar(null, star);
    }
}
