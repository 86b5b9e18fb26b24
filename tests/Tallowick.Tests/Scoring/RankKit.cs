using Engine.Animation;
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.Scoring;

/// <summary>
/// A started game with a saving score and a ranking over it (limits 10, 25, 50 unless told otherwise),
/// and rank displays with a bar, a text and an animator that answers "RankUp" and "Filling".
/// </summary>
internal sealed class RankKit : IDisposable
{
    public const int ScoreId = 9450;

    public RankKit(params int[] limits)
    {
        Test = new TestWorld();
        Test.StartGame();

        // The periodic write of the stored settings would show up in allocation checks.
        Test.World.SettingsSaveInterval = double.MaxValue;
        Score = new Score { id = ScoreId, Name = "Best" };
        Ranking = new Ranking { Name = "Ranks", score = Score, ranks = Ranks(limits.Length == 0 ? [10, 25, 50] : limits) };
        Ranking.OnAfterDeserialize();
    }

    public TestWorld Test { get; }

    public Score Score { get; }

    public Ranking Ranking { get; }

    public static Rank[] Ranks(params int[] limits)
    {
        var ranks = new Rank[limits.Length];
        for (var i = 0; i < limits.Length; i++)
        {
            ranks[i] = new Rank { name = "Rank " + i, upperLimit = limits[i] };
        }

        return ranks;
    }

    /// <summary>A started rank display whose score stood at <paramref name="shown"/>.</summary>
    public RankView Display(int shown, float animateTime = 1f)
    {
        Score.SetPoints(shown);
        var holder = Test.World.CreateObject("Rank display");
        var bar = holder.AddComponent<FillDisplay>();
        var text = holder.AddComponent<UiText>();
        var animator = holder.AddComponent<Animator>();
        var controller = new AnimatorController("Rank");
        controller.AddTrigger(RankDisplay.DefaultRankUpTrigger);
        controller.AddBool(RankDisplay.DefaultFillingBool);
        controller.AddState("Idle");
        animator.Controller = controller;
        var display = (RankDisplay)holder.AddComponent(new RankDisplay { ranking = Ranking, slider = bar, text = text, animateTime = animateTime });
        Test.Host.Step();
        return new RankView(Test, display, bar, text, animator);
    }

    public void Dispose() => Test.Dispose();
}
