using System.Numerics;
using Engine.Animation;

/// <summary>The success panel's animator graph: every message pops in; a perfect one (level score 3) keeps dancing.</summary>
public static class SuccessAnimations
{
    /// <summary>The level score of a perfect level: full points and the swish bonus.</summary>
    public const int PERFECT_SCORE = 3;

    public const string TEXT_NAME = "Text";

    /// <summary>Animator boolean: the player asked for less motion, so a perfect message stays still after its pop.</summary>
    public const string CALM_PARAMETER = "Calm";

    private static AnimatorController? success;

    public static AnimatorController Success => success ??= Build();

    private static AnimatorController Build()
    {
        var controller = new AnimatorController("Success");
        controller.AddInt(WinDisplay.SCORE_PARAMETER);
        controller.AddBool(CALM_PARAMETER);
        var popClip = new AnimationClip("Success Pop");
        popClip.Track(AnimationProperty.LocalScale, TEXT_NAME).Key(0f, new Vector2(0.4f, 0.4f), Easing.EaseOutBack).Key(0.3f, Vector2.One);
        var pop = controller.AddState(WinDisplay.POP_STATE, 0.3f, clip: popClip);

        var danceClip = new AnimationClip("Success Dance");
        danceClip.Track(AnimationProperty.LocalRotation, TEXT_NAME).Key(0f, -4f, Easing.EaseInOutQuad).Key(0.25f, 4f, Easing.EaseInOutQuad).Key(0.5f, -4f);
        danceClip.Track(AnimationProperty.LocalScale, TEXT_NAME).Key(0f, Vector2.One, Easing.EaseInOutQuad).Key(0.25f, new Vector2(1.12f, 1.12f), Easing.EaseInOutQuad).Key(0.5f, Vector2.One);
        var dance = controller.AddState("Dance", 0.5f, loop: true, clip: danceClip);

        var rest = controller.AddState("Rest", 1f, loop: true);
        pop.AddTransition(dance).AfterExitTime(1f).WhenGreater(WinDisplay.SCORE_PARAMETER, PERFECT_SCORE - 1).WhenFalse(CALM_PARAMETER);
        pop.AddTransition(rest).AfterExitTime(1f);
        return controller;
    }
}
