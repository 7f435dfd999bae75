using System.Collections;
using Tarnhollow.Engine;

namespace Tarnhollow.Client.Match;

// The feedback banner: two lines slid in over a dark band, held, and slid out again.
public sealed partial class PVPManager
{
    public const float FeedbackTextX = -3f;
    public const float FeedbackBackdropAlpha = 0.8f;

    public Image? blackScreenBG;
    public RoutineHandle? visFeedbackCorou;
    RoutineHandle? feedbackWithoutBackdrop;

    public void CueFeedback(string _upperText, string _lowerText, Colour _colour, float _duration)
    {
        // A banner still under way has only its last frame left: it ends on its own, beside the new one.
        StopRoutine(feedbackWithoutBackdrop);
        pendingFeedback = (_upperText, _lowerText, _colour, _duration);
        visFeedbackCorou = StartRoutine(feedbackLoop.Next());
    }

    // The banner a new run takes as it starts; the routine and the band's hiding, made once.
    (string Upper, string Lower, Colour Colour, float Duration) pendingFeedback;
    readonly RoutineLoop feedbackLoop;
    readonly Action backdropGone;

    IEnumerator VisualFeedback()
    {
        while (true)
        {
            var (_upperText, _lowerText, _colour, _duration) = pendingFeedback;
            VisualFeedbackSteps(_upperText, _lowerText, _colour, _duration);

            // 5.
            yield return null;
            yield return RoutineLoop.RunEnd;
        }
    }

    void VisualFeedbackSteps(string _upperText, string _lowerText, Colour _colour, float _duration)
    {
        // A later banner starts its animations over instead of waiting for this one.
        upperText?.GameObject.KillTweens();
        lowerText?.GameObject.KillTweens();
        blackScreenBG?.GameObject.KillTweens();

        // 1.
        animCueFinished = false;
        if (upperText != null) upperText.Value = _upperText;
        if (lowerText != null) lowerText.Value = _lowerText;
        if (blackScreenBG != null)
        {
            blackScreenBG.GameObject.SetActive(true);
            blackScreenBG.Colour = blackScreenBG.Colour.WithAlpha(0f);
            blackScreenBG.FadeTo(FeedbackBackdropAlpha, 0.2f);
        }

        // 2.
        upperText?.GameObject.MoveLocalX(FeedbackTextX, 0.1f).SetDelay(0.2f);
        lowerText?.GameObject.MoveLocalX(FeedbackTextX, 0.1f).SetDelay(0.2f);
        upperText?.ColourTo(_colour, 0.1f).SetDelay(0.2f);

        // 3.
        upperText?.GameObject.MoveLocalX(initialUpperTextX, 0.1f).SetDelay(_duration + 0.8f);
        lowerText?.GameObject.MoveLocalX(initialLowerTextX, 0.1f).SetDelay(_duration + 0.8f);

        // 4.
        if (blackScreenBG != null)
            blackScreenBG.FadeTo(0f, 0.2f).SetDelay(_duration + 1f).OnComplete(backdropGone);
        else
            feedbackWithoutBackdrop = StartRoutine(FinishWithoutBackdrop(_duration + 1.2f));
    }

    void BackdropGone()
    {
        blackScreenBG?.GameObject.SetActive(false);
        animCueFinished = true;
    }

    // A scene without the band still lets the casts waiting on the banner go on at the same moment.
    IEnumerator FinishWithoutBackdrop(float seconds)
    {
        yield return Wait.Seconds(seconds);
        animCueFinished = true;
    }
}
