// The state actions through which letter games reach the learning system: ask for the letter to
// teach and the wrong letters, report hits and misses, load or save the ratings, raise the scene
// rating. Each does its work on entering its state and finishes.
using System;
using Engine.StateMachines;

namespace Zoriri.LearningSystem;

public sealed class LS_RequestChars : FsmStateAction
{
    /// <summary>
    /// Optional input: when it is null or set to none, the request is made with an empty list.
    /// </summary>
    public FsmArray? charsAlredyAtScene;
    public FsmInt maxCharsOnScreen = new();
    public FsmInt falseCharsCountRequested = new() { Value = -1 };
    public FsmFloat trueHitRatingMultiplier = new();
    public FsmFloat falseHitRatingMultiplier = new();
    public FsmInt dontReturnLastUsedTrueCharsCount = new();
    public FsmString? trueChar;
    public FsmArray? falseChars;

    /// <summary>
    /// Puts new objects in place instead of writing to Value, so a variable object that is also
    /// held elsewhere keeps its contents. The count goes back to -1, which OnEnter hands to
    /// LSController unchanged.
    /// </summary>
    public override void Reset()
    {
        charsAlredyAtScene = null;
        maxCharsOnScreen = new FsmInt();
        falseCharsCountRequested = new FsmInt { Value = -1 };
        trueHitRatingMultiplier = new FsmFloat();
        falseHitRatingMultiplier = new FsmFloat();
        dontReturnLastUsedTrueCharsCount = new FsmInt();
        trueChar = null;
        falseChars = null;
    }

    public override void OnEnter()
    {
        var onScreen = Array.Empty<string>();
        if (charsAlredyAtScene is { IsNone: false })
        {
            onScreen = new string[charsAlredyAtScene.Length];
            // Elements are turned into text one by one. A null element stays null in the array,
            // since the ! only silences the compiler.
            for (int i = 0; i < onScreen.Length; i++) onScreen[i] = charsAlredyAtScene.Get(i)?.ToString()!;
        }
        var answer = LSController.RequestChars(onScreen, maxCharsOnScreen.Value, falseCharsCountRequested.Value,
            trueHitRatingMultiplier.Value, falseHitRatingMultiplier.Value, dontReturnLastUsedTrueCharsCount.Value);
        // Both outputs are optional: an unassigned one is skipped, while the request itself has
        // still been made.
        if (trueChar is not null) trueChar.Value = answer.trueChar;
        if (falseChars is not null)
        {
            // No wrong letters reads as an empty list, never as the previous request's letters.
            var letters = answer.falseChars ?? Array.Empty<string>();
            // A true object array is filled instead of passing the string array on. Array
            // covariance would allow that, but storing anything other than a string in it later
            // would throw.
            var values = new object?[letters.Length];
            for (int i = 0; i < letters.Length; i++) values[i] = letters[i];
            falseChars.Values = values;
        }
        Finish();
    }
}

public sealed class LS_SendTrueHit : FsmStateAction
{
    public FsmString? trueChar;

    public override void Reset() => trueChar = null;

    public override void OnEnter()
    {
        // The pattern turns a null variable, one set to none, and a null or empty value all into
        // "", so the hit is still reported, only without a letter.
        LSController.TrueCharHit(trueChar is { IsNone: false, Value.Length: > 0 } ? trueChar.Value : "");
        Finish();
    }
}

public sealed class LS_SendFalseHit : FsmStateAction
{
    public FsmString? falseChar;

    public override void Reset() => falseChar = null;

    public override void OnEnter()
    {
        // Follows the same rule as LS_SendTrueHit: no usable letter is reported as "", and the
        // call is made in any case.
        LSController.FalseCharHit(falseChar is { IsNone: false, Value.Length: > 0 } ? falseChar.Value : "");
        Finish();
    }
}

public sealed class LS_LoadCharRating : FsmStateAction
{
    /// <summary>
    /// Loading is finished before Finish is called, so a state that follows already works with the
    /// loaded ratings.
    /// </summary>
    public override void OnEnter()
    {
        LSController.LoadCharRating();
        Finish();
    }
}

public sealed class LS_SaveCharRating : FsmStateAction
{
    public override void OnEnter()
    {
        LSController.SaveCharRating();
        Finish();
    }
}

public sealed class Total_UpRatingScene : FsmStateAction
{
    public override void OnEnter()
    {
        // Adds 0.1 to the active scene's rating with a ceiling of 1, so 0.95 becomes 1. A scene
        // outside the rated list stays as it is. The change is in memory until SaveScenesRating
        // writes it.
        Total_RatingScene.Instance.UpSceneRating(Total_RatingScene.maxIncrement);
        Finish();
    }
}
