using Varkel.Engine.Animation;
using Varkel.Engine.Core;
using Varkel.Engine.Sequences;
using Varkel.Engine.UI;
using Varkel.Utility.Save;

namespace Varkel.UI;

/// <summary>
/// Drives the full-screen cover's opacity: a fade in darkens the screen, a fade out clears it. Every scene
/// opens by clearing it; a death darkens it and, when the player will respawn in place, clears it again.
/// </summary>
public sealed class ScreenTransition : Component
{
    /// <summary>The death transition's steps, in scaled seconds.</summary>
    public const float TransitionFadeInDelay = 1.5f;
    public const float TransitionFadeOutDelay = 3.5f;

    /// <summary>A death's red pulse: up fast, down slower, once; well under the three flashes a second allowed.</summary>
    public const float PulseRiseTime = 0.12f;
    public const float PulseFallTime = 0.55f;

    public CanvasGroup? canvasGroup;
    public float fadeInTime = 0.5f;
    public float fadeOutTime = 1f;
    public int fadeInId;
    public int fadeOutId;
    public SaveManager? saveManager;

    /// <summary>The red layer under the cover that pulses once when a death begins (optional).</summary>
    public CanvasGroup? pulseGroup;
    public float pulseAlpha = 0.35f;
    public int pulseId;

    private readonly Action<float> setAlpha;
    private readonly Action<float> setPulse;
    // Kept and started again: a death's transition comes every death.
    private readonly RestartableSequence fadeInRun;
    private readonly RestartableSequence fadeOutRun;
    private readonly RestartableSequence pulseRun;
    private readonly RestartableSequence transitionRun;

    public ScreenTransition()
    {
        setAlpha = SetAlpha;
        setPulse = SetPulse;
        fadeInRun = new RestartableSequence(FadeInDelay);
        fadeOutRun = new RestartableSequence(FadeOutDelay);
        pulseRun = new RestartableSequence(PulseSequence);
        transitionRun = new RestartableSequence(TransitionSequence);
    }

    protected override void Awake() => saveManager = FindObjectOfType<SaveManager>();

    protected override void Start() => FadeOut();

    protected override void OnDisable()
    {
        Tween.Cancel(World, fadeInId);
        Tween.Cancel(World, fadeOutId);
        Tween.Cancel(World, pulseId);
        SetPulse(0f);
    }

    // ---- operations --------------------------------------------------------------------------

    public void FadeIn() => fadeInId = Tween.Value(GameObject, 0f, 1f, fadeInTime, setAlpha).Id;

    public void FadeOut() => fadeOutId = Tween.Value(GameObject, 1f, 0f, fadeOutTime, setAlpha).Id;

    public void FadeIn(float delay) => fadeInRun.StartOn(this, delay);

    public void FadeOut(float delay) => fadeOutRun.StartOn(this, delay);

    /// <summary>
    /// The death transition: a short red pulse as it happens, dark from 1.5 s, clear again from 5 s only if a
    /// checkpoint waits.
    /// </summary>
    public void Transition()
    {
        if (pulseGroup is not null)
            pulseRun.StartOn(this);
        transitionRun.StartOn(this);
    }

    private void SetAlpha(float value)
    {
        if (canvasGroup is not null)
            canvasGroup.alpha = value;
    }

    private void SetPulse(float value)
    {
        if (pulseGroup is not null)
            pulseGroup.alpha = value;
    }

    // ---- timed sequences -----------------------------------------------------------------------

    private object? FadeInDelay(int step, float delay)
    {
        if (step == 0)
            return Wait.Seconds(delay);
        FadeIn();
        return RestartableSequence.End;
    }

    private object? FadeOutDelay(int step, float delay)
    {
        if (step == 0)
            return Wait.Seconds(delay);
        FadeOut();
        return RestartableSequence.End;
    }

    private object? PulseSequence(int step, float _)
    {
        if (step == 0)
        {
            Tween.Cancel(World, pulseId);
            pulseId = Tween.Value(GameObject, 0f, pulseAlpha, PulseRiseTime, setPulse).Id;
            return Wait.Seconds(PulseRiseTime);
        }
        pulseId = Tween.Value(GameObject, pulseAlpha, 0f, PulseFallTime, setPulse).Id;
        return RestartableSequence.End;
    }

    private object? TransitionSequence(int step, float _)
    {
        switch (step)
        {
            case 0:
                return Wait.Seconds(TransitionFadeInDelay);
            case 1:
                FadeIn();
                return Wait.Seconds(TransitionFadeOutDelay);
            default:
                if (saveManager is not null && SaveManager.HasCheckpoint(saveManager.playerCheckpointTransform))
                    FadeOut();
                return RestartableSequence.End;
        }
    }
}
