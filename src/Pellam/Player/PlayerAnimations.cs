/*
 * Defines in code how the hero and the animals move: keyframed clips, the states that play them
 * and the transitions between those states. Each graph is built when its property is first read
 * and then kept in a static field, so its animators share one controller. Clips find the objects
 * they move by child name, so a hero needs a "Visual" child and an animal needs "Head", "Legs" and
 * "Body". Hero moves are short states started by triggers that fall back to idle, while an animal
 * switches between two loops on a boolean. The victory hop also raises a landing event, timed by
 * WIN_LANDINGS.
 */
using System.Numerics;
using Engine.Animation;
using Tallowick.Events;

/// <summary>The animator graphs of the hero and of the animals, built once and shared.</summary>
public static class PlayerAnimations
{
    /// <summary>
    /// The clips move this child and leave the hero's own transform alone; renaming the child
    /// without changing this leaves them without their target.
    /// </summary>
    public const string VisualName = "Visual";

    /// <summary>The event the victory hop raises on the hero's event agent each time it touches down.</summary>
    public const string LANDED_EVENT_NAME = "(Hero) Landed";

    /// <summary>Where the victory hop touches down, as parts of its length: after its high hop and after its low one.</summary>
    public static readonly float[] WIN_LANDINGS = [0.5f, 1f];
    /// <summary>
    /// Null until Hero is first read; the same controller is handed out from then on.
    /// </summary>
    private static AnimatorController? hero;
    private static AnimatorController? animal;

    /// <summary>Hero states answering "Show", "Win", "Exit", "Fail", "Cancel" and "Hit"; they move the "Visual" child.</summary>
    public static AnimatorController Hero => hero ??= BuildHero();

    /// <summary>Animal states answering "Running" and "Playing".</summary>
    public static AnimatorController Animal => animal ??= BuildAnimal();

    private static AnimatorController BuildHero()
    {
        var controller = new AnimatorController("Hero");
        foreach (var trigger in new[] { "Show", "Win", "Exit", "Fail", "Cancel", "Hit", "Throw" })
        {
            controller.AddTrigger(trigger);
        }

        controller.AddFloat(GiftThrower.THROW_POWER_KEY);
        var idleClip = new AnimationClip("Hero Idle");
        // Grows 2% wider as it gets 2% lower, like breathing. The first and last keys match and
        // the last falls on the state's 1.6 seconds, so the loop has no jump.
        idleClip.Track(AnimationProperty.LocalScale, VisualName).Key(0f, new Vector2(1f, 1f), Easing.EaseInOutQuad).Key(0.8f, new Vector2(1.02f, 0.98f), Easing.EaseInOutQuad).Key(1.6f, new Vector2(1f, 1f));
        var idle = controller.AddState("Idle", 1.6f, loop: true, clip: idleClip);

        var showClip = new AnimationClip("Hero Show");
        // EaseOutBack overshoots full size a little before settling, which gives the entrance its
        // pop.
        showClip.Track(AnimationProperty.LocalScale, VisualName).Key(0f, new Vector2(0.2f, 0.2f), Easing.EaseOutBack).Key(0.35f, Vector2.One);
        var show = controller.AddState("Show", 0.35f, clip: showClip);

        var winClip = new AnimationClip("Hero Win");
        // Two hops, 0.5 high and then 0.25, back on the ground at 0.4 and 0.8 seconds. Those are
        // the 0.5 and 1 of WIN_LANDINGS over a length of 0.8, so change the keys, the length and
        // the landings together.
        winClip.Track(AnimationProperty.LocalPositionY, VisualName).Key(0f, 0f, Easing.EaseOutQuad).Key(0.2f, 0.5f, Easing.EaseInQuad).Key(0.4f, 0f, Easing.EaseOutQuad).Key(0.6f, 0.25f, Easing.EaseInQuad).Key(0.8f, 0f);
        var win = controller.AddState("Win", 0.8f, clip: winClip);
        // Passes the method itself, not its result, so each animator gets its own
        // AnimationStateEvents although the controller is shared.
        win.AddBehaviour(WinEvents);

        var failClip = new AnimationClip("Hero Fail");
        // Two equal keys at 0.25 and 0.7 hold the tilt for 0.45 seconds before the hero
        // straightens up.
        failClip.Track(AnimationProperty.LocalRotation, VisualName).Key(0f, 0f, Easing.EaseOutQuad).Key(0.25f, -10f).Key(0.7f, -10f, Easing.EaseInOutQuad).Key(1f, 0f);
        var fail = controller.AddState("Fail", 1f, clip: failClip);

        var hitClip = new AnimationClip("Hero Hit");
        // Starts already squashed, with no lead-in, so the blow shows at once.
        hitClip.Track(AnimationProperty.LocalScale, VisualName).Key(0f, new Vector2(1.1f, 0.9f), Easing.EaseOutBack).Key(0.25f, Vector2.One);
        var hit = controller.AddState("Hit", 0.25f, clip: hitClip);

        var throwClip = new AnimationClip("Hero Throw");
        throwClip.Track(AnimationProperty.LocalRotation, VisualName).Key(0f, 6f, Easing.EaseOutQuad).Key(0.3f, 0f);
        var thrown = controller.AddState("Throw", 0.3f, clip: throwClip);

        // These start from any state, so a new trigger can cut a running move short, and "Cancel"
        // goes straight back to idle.
        controller.AddAnyStateTransition(show).WhenTrigger("Show");
        controller.AddAnyStateTransition(win).WhenTrigger("Win");
        controller.AddAnyStateTransition(fail).WhenTrigger("Fail");
        controller.AddAnyStateTransition(hit).WhenTrigger("Hit");
        controller.AddAnyStateTransition(thrown).WhenTrigger("Throw");
        controller.AddAnyStateTransition(idle).WhenTrigger("Cancel");
        // Each one-shot state returns to idle once played through. Their last keys are the neutral
        // pose (scale 1, height 0, rotation 0), so idle takes over without a jump.
        foreach (var state in new[] { show, win, fail, hit, thrown })
        {
            state.AddTransition(idle).AfterExitTime(1f);
        }

        return controller;
    }

    // Made for each hero's animator when it starts; by then the content, and with it the event, is loaded.
    private static AnimationStateEvents WinEvents()
    {
        var landed = GameContent.Find<GlobalEvent>(LANDED_EVENT_NAME);
        var triggers = new AnimationStateEvents.Trigger[WIN_LANDINGS.Length];
        for (var i = 0; i < triggers.Length; i++)
        {
            // The position is a share of the state's length, not seconds: 0.5 means 0.4 seconds
            // into the hop. Both landings raise the same event.
            triggers[i] = new AnimationStateEvents.Trigger { position = WIN_LANDINGS[i], eventTrigger = landed };
        }

        return new AnimationStateEvents { triggers = triggers };
    }

    private static AnimatorController BuildAnimal()
    {
        var controller = new AnimatorController("Animal");
        controller.AddBool("Running");
        controller.AddBool("Playing");
        var idleClip = new AnimationClip("Animal Idle");
        idleClip.Track(AnimationProperty.LocalRotation, "Head").Key(0f, 0f, Easing.EaseInOutQuad).Key(1f, 6f, Easing.EaseInOutQuad).Key(2f, 0f);
        var idle = controller.AddState("Idle", 2f, loop: true, clip: idleClip);

        var runClip = new AnimationClip("Animal Run");
        runClip.Track(AnimationProperty.LocalRotation, "Legs").Key(0f, -10f, Easing.EaseInOutQuad).Key(0.15f, 10f, Easing.EaseInOutQuad).Key(0.3f, -10f);
        // The body bobs twice for each full swing of the legs: lowest at 0, 0.15 and 0.3, when the
        // legs are at their extremes, and highest halfway between.
        runClip.Track(AnimationProperty.LocalPositionY, "Body").Key(0f, 0.12f, Easing.EaseInOutQuad).Key(0.075f, 0.2f, Easing.EaseInOutQuad).Key(0.15f, 0.12f, Easing.EaseInOutQuad).Key(0.225f, 0.2f, Easing.EaseInOutQuad).Key(0.3f, 0.12f);
        var run = controller.AddState("Run", 0.3f, loop: true, clip: runClip);

        // One boolean drives both directions and neither asks for an exit time, so the animal runs
        // for as long as "Running" stays true.
        idle.AddTransition(run).WhenTrue("Running");
        run.AddTransition(idle).WhenFalse("Running");
        return controller;
    }
}
