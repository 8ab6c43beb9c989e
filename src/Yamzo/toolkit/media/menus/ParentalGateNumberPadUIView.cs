// A gate dialog answered on its number pad, digit by digit, each digit shown in the next place.
// Once all places are filled the pad locks and, after a short look at the full answer (real
// time), the answer is judged; backspace takes back the last digit until then.
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using Engine;

namespace Tiko.ToolKit.StandardMenus.Gate.Dialogs;

public abstract class ParentalGateNumberPadUIView : ParentalGateUIView
{
    public ParentalGateNumberPadBase? NumberPad;
    public float LastAnswerDisplayTime = 0.3f;

    public List<int> Answers { get; } = new();

    public abstract int NumberOfAnswers { get; }

    public abstract ParentalGateTextSequenceBase AnswersTextSequence { get; }

    public override void Initialize()
    {
        base.Initialize();
        Answers.Clear();
        var sequence = AnswersTextSequence;
        if (NumberPad.IsAlive())
        {
            NumberPad!.Initialize();
            NumberPad.NumberTouched += OnNumberTouched;
            NumberPad.BackspaceTouched += OnBackspaceTouched;
        }
        sequence.Initialize();
        sequence.Clear();
    }

    private void OnNumberTouched(ParentalGateNumberPadBase pad)
    {
        if (IsDestroying || Answers.Count >= NumberOfAnswers) return;
        Answers.Add(pad.ActiveNumber);
        AnswersTextSequence.Add(pad.ActiveNumber.ToString(CultureInfo.InvariantCulture));
        if (Answers.Count != NumberOfAnswers) return;
        EnableCustomButtons(false);
        StartRoutine(JudgeAfterDisplay());
    }

    private IEnumerator JudgeAfterDisplay()
    {
        if (LastAnswerDisplayTime > 0f) yield return new WaitForSecondsRealtime(LastAnswerDisplayTime);
        StartRoutine(ProcessAnswer());
    }

    private void OnBackspaceTouched(ParentalGateNumberPadBase pad)
    {
        if (Answers.Count == 0) return;
        Answers.RemoveAt(Answers.Count - 1);
        AnswersTextSequence.RemoveLastAdded();
    }

    protected override void EnableCustomButtons(bool value)
    {
        if (!NumberPad.IsAlive()) return;
        NumberPad!.EnableNumberButtons(value);
        NumberPad.EnableBackspaceButton(value);
    }

    protected override void RestartAfterFailedAttempt()
    {
        Answers.Clear();
        AnswersTextSequence.Clear();
    }

    protected override void DoDestroy()
    {
        if (!NumberPad.IsAlive()) return;
        NumberPad!.NumberTouched -= OnNumberTouched;
        NumberPad.BackspaceTouched -= OnBackspaceTouched;
        NumberPad.Dispose();
    }
}
