using System.Globalization;
using Engine.Animation;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>
/// Shows a ranking's score as a bar that fills within the current rank. When the score grows the bar
/// fills up to the rank's limit, announces the rank-up through the animator, starts again in the next
/// rank and goes on filling, so a large gain fills rank after rank. In the last rank the bar stays full
/// and the text keeps counting.
/// </summary>
public class RankDisplay : Component
{
    public const string DefaultRankUpTrigger = "RankUp";
    public const string DefaultFillingBool = "Filling";
    public const float DefaultAnimateTime = 1f;

    /// <summary>Room for any int in decimal, sign included.</summary>
    private const int NumberCharacters = 11;

    /// <summary>The ranking object to read from.</summary>
    public Ranking? ranking;

    /// <summary>The icon to update.</summary>
    public UiImage? icon;

    /// <summary>The attached slider object.</summary>
    public FillDisplay? slider;

    /// <summary>The time to animate rank updates.</summary>
    public float animateTime = DefaultAnimateTime;

    /// <summary>The text object for display.</summary>
    public UiText? text;

    /// <summary>Trigger to set in the animator when we rank up.</summary>
    public string rankUpTrigger = DefaultRankUpTrigger;

    /// <summary>Bool to set in animator when we are filling.</summary>
    public string fillingBool = DefaultFillingBool;

    /// <summary>The animator driven; the one on this object when not set.</summary>
    public Animator? animator;

    /// <summary>The value the display is showing or filling toward.</summary>
    public int ourScoreValue;

    /// <summary>The running fill animation.</summary>
    public RoutineHandle animationRoutine;

    private RankFillRoutine? fill;
    private Action? scoreChanged;
    private Score? listenedScore;
    private Rank? shownRank;
    private double barValue;
    private int fillVersion;
    private bool filling;
    private bool started;
    private bool reportedNoRanks;

    /// <summary>The value on the bar, as last written to it.</summary>
    public float BarValue => (float)barValue;

    /// <summary>The rank the bar shows.</summary>
    public Rank? ShownRank => shownRank;

    /// <summary>The bar is filling, or was stopped half-way while the object was off.</summary>
    public bool Filling => filling;

    /// <summary>Shows the rank of <see cref="ourScoreValue"/>: its icon, the bar over its range and the value.</summary>
    public void UpdateDisplay()
    {
        var rank = ranking?.GetRank(ourScoreValue);
        shownRank = rank;
        if (rank is not null)
        {
            if (icon is not null)
            {
                icon.Sprite = rank.icon;
            }

            if (slider is not null)
            {
                slider.MinValue = ranking!.GetLowerLimit(rank);
                slider.MaxValue = rank.upperLimit;
            }
        }
        else if (!reportedNoRanks)
        {
            reportedNoRanks = true;
            Log.Warning(Name + " has no ranks to show; it shows the score alone.");
        }

        SetBar(ourScoreValue);
        WriteText(ourScoreValue);
    }

    /// <summary>Fills the bar toward the score's value, no further than the end of the rank on the bar.</summary>
    public void OnRankUpdate()
    {
        var score = ranking?.score;
        if (score is null)
        {
            return;
        }

        var value = score.Value;
        if (value == (int)barValue)
        {
            return;
        }

        StopFill();
        if (!IsActiveAndEnabled)
        {
            // Nothing animates on an object that is off: show where the score stands.
            CatchUp();
            return;
        }

        ourScoreValue = Math.Clamp(value, 0, Ceiling(shownRank));
        var from = (int)barValue;
        if (ourScoreValue == from)
        {
            EndFilling();
            return;
        }

        var version = ++fillVersion;
        fill ??= new RankFillRoutine(this);
        var handle = StartRoutine(fill.Begin(from, ourScoreValue));

        // A fill that ended at once may already have begun the next one, whose handle must be kept.
        if (version == fillVersion)
        {
            animationRoutine = handle;
        }
    }

    /// <summary>Announces the rank-up, shows the next rank from its lower limit and fills on toward the score.</summary>
    public void NextLevel()
    {
        if (animator is not null && !string.IsNullOrEmpty(rankUpTrigger))
        {
            animator.SetTrigger(rankUpTrigger);
        }

        UpdateDisplay();
        OnRankUpdate();
    }

    internal void BeginFill()
    {
        filling = true;
        SetFillingBool(true);
    }

    internal void ShowFill(double value)
    {
        SetBar(value);
        WriteText((int)value);
    }

    internal void EndFill(int to)
    {
        SetBar(to);
        WriteText(to);
        EndFilling();
        var rank = shownRank;
        if (rank is null)
        {
            return;
        }

        // The last rank has no next one: reaching its limit ends the filling there.
        if (to >= rank.upperLimit && !ranking!.IsFinal(rank))
        {
            NextLevel();
        }
        else if (to < ranking!.GetLowerLimit(rank))
        {
            // A score that fell below the rank shows the rank it fell to.
            UpdateDisplay();
        }
    }

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        var score = ranking?.score;
        if (score is null)
        {
            Log.Warning(Name + " has no ranking score to show.");
            return;
        }

        scoreChanged ??= OnRankUpdate;
        listenedScore = score;
        score.OnScoreChanged += scoreChanged;
        ourScoreValue = score.saveOnChange ? score.SavedValue : score.Value;
        started = true;
        UpdateDisplay();
    }

    protected override void OnEnable()
    {
        // A fill cut short when the object went off would leave the bar half-way.
        if (started && filling && !animationRoutine.IsRunning)
        {
            CatchUp();
        }
    }

    protected override void OnDestroy()
    {
        if (listenedScore is not null && scoreChanged is not null)
        {
            listenedScore.OnScoreChanged -= scoreChanged;
        }

        listenedScore = null;
    }

    /// <summary>The highest value one fill may reach in <paramref name="rank"/>: its limit, except in the last rank.</summary>
    private int Ceiling(Rank? rank) => rank is null || ranking!.IsFinal(rank) ? int.MaxValue : rank.upperLimit;

    private void CatchUp()
    {
        StopFill();
        EndFilling();
        ourScoreValue = Math.Max(0, ranking?.score?.Value ?? ourScoreValue);
        UpdateDisplay();
    }

    private void StopFill()
    {
        fillVersion++;
        if (animationRoutine.IsRunning)
        {
            StopRoutine(animationRoutine);
        }

        animationRoutine = default;
    }

    private void EndFilling()
    {
        if (filling)
        {
            filling = false;
            SetFillingBool(false);
        }
    }

    private void SetFillingBool(bool value)
    {
        if (animator is not null && !string.IsNullOrEmpty(fillingBool))
        {
            animator.SetBool(fillingBool, value);
        }
    }

    private void SetBar(double value)
    {
        barValue = value;
        if (slider is not null)
        {
            slider.Value = (float)value;
        }
    }

    private void WriteText(int value)
    {
        if (text is null)
        {
            return;
        }

        Span<char> digits = stackalloc char[NumberCharacters];
        value.TryFormat(digits, out var written, default, CultureInfo.InvariantCulture);
        text.SetText(digits[..written]);
    }
}
