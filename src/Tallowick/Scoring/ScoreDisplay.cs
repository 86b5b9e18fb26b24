using Engine.Animation;
using Engine.Audio;
using Engine.Logging;
using Engine.Routines;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>
/// Shows a score as text. With <see cref="animate"/> a change counts up or down to the new value over
/// <see cref="animationTime"/>, with an animator trigger and a sound that loops while it counts.
/// </summary>
public class ScoreDisplay : UIDisplay
{
    public const string DefaultAnimationTrigger = "Bump";
    public const float DefaultAnimationTime = 2f;

    /// <summary>A score is a whole number: it shows without decimals unless the scene asks otherwise.</summary>
    public const string ScoreFormat = "{0}";

    /// <summary>Should zeros be used or an empty string?</summary>
    public bool emptyStringWhenZero = true;

    /// <summary>If we should animate the addition.</summary>
    public bool animate;

    /// <summary>The animator object.</summary>
    public Animator? animator;

    /// <summary>Animator trigger to play.</summary>
    public string animationTrigger = DefaultAnimationTrigger;

    /// <summary>The speed to play the animation: seconds from the old value to the new.</summary>
    public float animationTime = DefaultAnimationTime;

    /// <summary>Audio to play with the score animation.</summary>
    public AudioSource? scoreAudio;

    /// <summary>The score data that we are displaying data for.</summary>
    public Score? score;

    /// <summary>The running count animation.</summary>
    public RoutineHandle scoreAnimation;

    private ScoreCountRoutine? count;
    private Action? scoreChanged;
    private Score? listenedScore;

    public ScoreDisplay()
    {
        format = ScoreFormat;
    }

    /// <summary>The value currently shown.</summary>
    public int DisplayScore { get; private set; }

    /// <summary>The score shown; setting it shows its value at once (and listens to it once started).</summary>
    public Score? Score
    {
        get => score;
        set
        {
            StopCount();
            score = value;
            if (listenedScore is not null && !ReferenceEquals(listenedScore, value))
            {
                // A started display follows the score it shows, not the one it started with.
                Listen(value);
            }

            ShowValue(value?.Value ?? 0);
        }
    }

    /// <summary>Shows the score's value: counting toward it when animating on an active object, else at once.</summary>
    public virtual void UpdateScore()
    {
        if (score is null)
        {
            return;
        }

        var value = score.Value;
        StopCount();
        if (!animate || !IsActiveAndEnabled || value == DisplayScore)
        {
            // Nothing to count: a bump and a counting sound would announce a change that did not happen.
            ShowValue(value);
            return;
        }

        if (animator is not null && !string.IsNullOrEmpty(animationTrigger))
        {
            animator.SetTrigger(animationTrigger);
        }

        if (scoreAudio is not null)
        {
            scoreAudio.Loop = true;
            scoreAudio.Play();
        }

        count ??= new ScoreCountRoutine(this);
        scoreAnimation = StartRoutine(count.Begin(DisplayScore, value));
    }

    internal void ShowCount(int shown) => ShowValue(shown);

    /// <summary>The count reached the score: the sound's current loop plays out.</summary>
    internal void EndCount()
    {
        scoreAnimation = default;
        StopLooping();
    }

    protected override void OnStart()
    {
        if (score is null)
        {
            Log.Warning(Name + " has no score to display.");
            return;
        }

        Listen(score);
        DisplayScore = score.saveOnChange ? score.SavedValue : score.Value;
        UpdateScore();
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // The count ends with the object; its sound must not loop on without it.
        StopCount();
    }

    protected override void OnDestroy()
    {
        StopCount();
        Listen(null);
    }

    private void Listen(Score? target)
    {
        scoreChanged ??= UpdateScore;
        if (listenedScore is not null)
        {
            listenedScore.OnScoreChanged -= scoreChanged;
        }

        listenedScore = target;
        if (target is not null)
        {
            target.OnScoreChanged += scoreChanged;
        }
    }

    private void ShowValue(int value)
    {
        DisplayScore = value;
        if (emptyStringWhenZero && value == 0)
        {
            SetDisplayText(ReadOnlySpan<char>.Empty);
        }
        else
        {
            SetDisplayText(value);
        }
    }

    private void StopCount()
    {
        if (scoreAnimation.IsRunning)
        {
            StopRoutine(scoreAnimation);
        }

        if (scoreAnimation != default)
        {
            StopLooping();
        }

        scoreAnimation = default;
    }

    private void StopLooping()
    {
        if (scoreAudio is not null)
        {
            scoreAudio.Loop = false;
        }
    }
}
