using Engine.Audio;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>
/// Connects a combo to the interface: shows its points and its counter, plays the combo's animator
/// triggers and sounds. The counter shows only from a combo of two.
/// </summary>
public class ComboDisplay : DisplayBehaviour
{
    public const string SCORE_TRIGGER = "AddPoints";
    public const string COMBO_TRIGGER = "AddCombo";
    public const string CANCEL_TRIGGER = "Cancel";

    /// <summary>The combo information.</summary>
    public ComboScoring? combo;

    /// <summary>The counter display object.</summary>
    public UIDisplay? counterDisplay;

    /// <summary>The score display object.</summary>
    public UIDisplay? scoreDisplay;

    /// <summary>The clip when we increment the counter.</summary>
    public AudioClip? counterClip;

    /// <summary>Clip for when we increment points.</summary>
    public AudioClip? pointsClip;

    /// <summary>Clip for when combo cancels.</summary>
    public AudioClip? cancelClip;

    private ComboScoring? listenedCombo;
    private Action? pointsChanged;
    private Action? comboChanged;
    private Action? comboCancelled;

    protected override void OnCreate()
    {
        base.OnCreate();
        listenedCombo = combo;
        if (listenedCombo is null)
        {
            return;
        }

        pointsChanged ??= OnPointsChanged;
        comboChanged ??= OnComboChanged;
        comboCancelled ??= OnComboCancelled;
        listenedCombo.onIncrementPoints += pointsChanged;
        listenedCombo.onComboUpdated += comboChanged;
        listenedCombo.onComboCancel += comboCancelled;
    }

    protected override void OnDestroy()
    {
        if (listenedCombo is not null)
        {
            listenedCombo.onIncrementPoints -= pointsChanged;
            listenedCombo.onComboUpdated -= comboChanged;
            listenedCombo.onComboCancel -= comboCancelled;
            listenedCombo = null;
        }

        base.OnDestroy();
    }

    private void OnPointsChanged()
    {
        Show();
        SetTrigger(SCORE_TRIGGER);
        scoreDisplay?.SetDisplayText(listenedCombo!.Value);
        Play(pointsClip);
    }

    private void OnComboChanged()
    {
        var current = listenedCombo!.CurrentCombo;
        SetTrigger(COMBO_TRIGGER);
        if (counterDisplay is not null)
        {
            counterDisplay.SceneObject.SetActive(current > 1);
            counterDisplay.SetDisplayText(current);
        }

        // A combo that ends or is cancelled also reports itself updated (to 0): that is no increment.
        if (current > 0)
        {
            Play(counterClip);
        }
    }

    private void OnComboCancelled()
    {
        SetTrigger(CANCEL_TRIGGER);
        Play(cancelClip);
    }

    private void SetTrigger(string trigger)
    {
        if (showWithAnimation && Anim is { Controller: not null } anim)
        {
            anim.SetTrigger(trigger);
        }
    }

    private static void Play(AudioClip? clip)
    {
        if (clip is not null)
        {
            Audio.AudioManager.Instance?.PlayAudio(clip);
        }
    }
}
