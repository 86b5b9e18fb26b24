using Engine.Animation;
using Engine.Scenes;
using Tallowick.Timing;
using ITimer = Tallowick.Timing.ITimer;

namespace Tallowick.UI;

/// <summary>
/// Shows a timer's value as a time span through the display's format (minutes and seconds unless set),
/// reformatting only when the span changed, and optionally hands the seconds to an animator float.
/// </summary>
public sealed class TimerDisplay : UIDisplay, IFrameUpdate
{
    /// <summary>Minutes and seconds: the number format of a plain display does not fit a time span.</summary>
    public const string DefaultTimerFormat = @"{0:mm\:ss}";

    public const string DefaultAnimationKey = "Time";

    /// <summary>The timer that we are displaying information for (a timer, or an object that carries one).</summary>
    public object? timer;

    /// <summary>If we should set a value in the animator.</summary>
    public bool setAnimatorValue;

    /// <summary>Time key to set in the animator.</summary>
    public string animationKey = DefaultAnimationKey;

    private Animator? animator;
    private int animationHash;
    private TimeSpan lastDisplayed;
    private bool displayedAny;

    public TimerDisplay()
    {
        format = DefaultTimerFormat;
    }

    /// <summary>The timer shown, resolved when the display first starts.</summary>
    public ITimer? Timer { get; private set; }

    /// <summary>The time span last shown.</summary>
    public TimeSpan LastDisplayed => lastDisplayed;

    /// <summary>Seconds as a time span, kept within what a time span holds.</summary>
    public static TimeSpan ToTimeSpan(float seconds)
    {
        if (float.IsNaN(seconds))
        {
            return TimeSpan.Zero;
        }

        var limit = TimeSpan.MaxValue.TotalSeconds;
        return TimeSpan.FromSeconds(Math.Clamp((double)seconds, -limit, limit));
    }

    void IFrameUpdate.OnFrame()
    {
        if (Timer is null)
        {
            return;
        }

        var seconds = Timer.TimeValue;
        var span = ToTimeSpan(seconds);
        if (!displayedAny || span != lastDisplayed)
        {
            displayedAny = true;
            lastDisplayed = span;
            SetDisplayText(span);
        }

        if (setAnimatorValue && animator is not null)
        {
            animator.SetFloat(animationHash, seconds);
        }
    }

    protected override void OnStart()
    {
        Timer = InterfaceReference.Resolve<ITimer>(ref timer);
        animator = GetComponent<Animator>();
        if (setAnimatorValue)
        {
            animationHash = Animator.StringToHash(animationKey);
        }

        displayedAny = false;
    }
}
