using Engine.Scenes;
using Tallowick.UI;

namespace Tallowick.Scoring;

/// <summary>Keeps the bar on its object at the score's value.</summary>
public class ScoreSlider : Component
{
    public Score? score;

    /// <summary>The bar driven; the one on this object when not set.</summary>
    public FillDisplay? slider;

    private Score? listenedScore;
    private Action? scoreChanged;

    protected override void OnCreate()
    {
        slider ??= GetComponent<FillDisplay>();
        listenedScore = score;
        if (listenedScore is null)
        {
            return;
        }

        scoreChanged ??= UpdateSlider;
        listenedScore.OnScoreChanged += scoreChanged;
        UpdateSlider();
    }

    protected override void OnDestroy()
    {
        if (listenedScore is not null)
        {
            listenedScore.OnScoreChanged -= scoreChanged;
            listenedScore = null;
        }
    }

    private void UpdateSlider()
    {
        if (slider is not null && listenedScore is not null)
        {
            slider.Value = listenedScore.Value;
        }
    }
}
