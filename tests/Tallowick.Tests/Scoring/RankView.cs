using Engine.Animation;
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.Scoring;

/// <summary>A rank display under test, with what it drives.</summary>
internal sealed record RankView(TestWorld Test, RankDisplay Display, FillDisplay Bar, UiText Text, Animator Animator)
{
    /// <summary>
    /// Runs frames until the display stops filling (at most <paramref name="maxFrames"/>), and returns each
    /// rank-up seen as the rank then shown and the value the bar starts it from.
    /// </summary>
    public List<(int Rank, float Bar)> RunFill(int maxFrames = 600, List<float>? bars = null)
    {
        var rankUps = new List<(int Rank, float Bar)>();
        RunFill(rankUps, maxFrames, bars);
        return rankUps;
    }

    /// <summary>As above, into a list made beforehand (so allocation checks see only the display).</summary>
    public void RunFill(List<(int Rank, float Bar)> rankUps, int maxFrames = 600, List<float>? bars = null)
    {
        for (var frame = 0; frame < maxFrames && Display.Filling; frame++)
        {
            Test.Host.Step();
            bars?.Add(Bar.Value);
            if (Animator.GetBool(RankDisplay.DefaultRankUpTrigger))
            {
                rankUps.Add((Display.ShownRank!.Index, Bar.MinValue));
                Animator.ResetTrigger(RankDisplay.DefaultRankUpTrigger);
            }
        }
    }
}
