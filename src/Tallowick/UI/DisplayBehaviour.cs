using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Routines;
using Engine.UI;
using Tallowick.Timing;

namespace Tallowick.UI;

/// <summary>
/// The base of every panel that shows and hides with an animation: it drives the animator's "Showing"
/// bool (or its "Show" and "Hide" triggers), can hide itself after a while and deactivate itself after its
/// hide animation. Without an animator controller it can fade or scale itself instead. The automatic
/// steps run on the application manager, so deactivating the panel does not stop them.
/// </summary>
public class DisplayBehaviour : CacheBehaviour
{
    public const string SHOWING_KEY = "Showing";
    public const string SHOW_KEY = "Show";
    public const string HIDE_KEY = "Hide";
    public const float DEFAULT_SHOW_DURATION = 2f;
    public const float DEFAULT_DEACTIVATE_DELAY = 0.5f;
    public const float DEFAULT_TRANSITION_DURATION = 0.25f;

    private static bool hashesReady;
    private static int showingHash;
    private static int showHash;
    private static int hideHash;

    /// <summary>If this object should show using animations triggers/bools.</summary>
    public bool showWithAnimation = true;

    /// <summary>If this animator will be expected to be disabled when show/hide is triggered: it is enabled before it is driven.</summary>
    public bool expectTemporaryAnimator = true;

    /// <summary>If we should show this object using triggers instead of bools.</summary>
    public bool showWithTriggers;

    /// <summary>If this object should use realtime instead of scaled time.</summary>
    public bool realtimeRoutines;

    /// <summary>Deactivate the object when it first starts.</summary>
    public bool hideOnLoad = true;

    /// <summary>If this object should hide automatically after Showing.</summary>
    public bool autoHide;

    /// <summary>How long an auto-hiding display stays shown, in seconds.</summary>
    public float showDuration = DEFAULT_SHOW_DURATION;

    /// <summary>If this object should be deactivated automatically after Hide.</summary>
    public bool autoDeactivate;

    /// <summary>Seconds between the hide animation's start and the deactivation.</summary>
    public float deactivateDelay = DEFAULT_DEACTIVATE_DELAY;

    /// <summary>The animator driven; found on the object on first use when not set.</summary>
    public Animator? animator;

    /// <summary>Made interactable on show and not on hide; found when the display first starts.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>What showing and hiding look like when the object has no animator controller.</summary>
    public DisplayTransition transition = DisplayTransition.None;

    /// <summary>Seconds the fade or scale of <see cref="transition"/> takes.</summary>
    public float transitionDuration = DEFAULT_TRANSITION_DURATION;

    private RoutineHandle autoHideRoutine;
    private RoutineHandle autoDeactivateRoutine;
    private Action? autoHideCall;
    private Action? deactivateCall;
    private TweenHandle transitionTween;
    private Action<float>? alphaSetter;
    private Vector2 shownScale = Vector2.One;
    private bool showing;

    /// <summary>The animator shown and hidden through, looked up on the object the first time it is needed.</summary>
    public Animator? Anim => animator ??= GetComponent<Animator>();

    /// <summary>Shown and not hidden since, with the object switched on.</summary>
    public bool IsShowing => showing && SceneObject is { ActiveSelf: true };

    /// <summary>An automatic hide (after <see cref="showDuration"/>) is waiting.</summary>
    public bool AutoHidePending => autoHideRoutine.IsRunning;

    /// <summary>An automatic deactivation (after <see cref="deactivateDelay"/>) is waiting.</summary>
    public bool AutoDeactivatePending => autoDeactivateRoutine.IsRunning;

    /// <summary>The hash of the "Showing" bool.</summary>
    public static int ShowingHash
    {
        get
        {
            Initialize();
            return showingHash;
        }
    }

    /// <summary>The hash of the "Show" trigger.</summary>
    public static int ShowHash
    {
        get
        {
            Initialize();
            return showHash;
        }
    }

    /// <summary>The hash of the "Hide" trigger.</summary>
    public static int HideHash
    {
        get
        {
            Initialize();
            return hideHash;
        }
    }

    /// <summary>Computes the animator parameter hashes once, when the application starts.</summary>
    public static void Initialize()
    {
        if (hashesReady)
        {
            return;
        }

        showingHash = Animator.StringToHash(SHOWING_KEY);
        showHash = Animator.StringToHash(SHOW_KEY);
        hideHash = Animator.StringToHash(HIDE_KEY);
        hashesReady = true;
    }

    /// <summary>Shows the display; with <see cref="autoHide"/> it hides itself again after <see cref="showDuration"/>.</summary>
    public virtual void Show()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = true;
        }

        StopPendingRoutines();
        if (!autoHide)
        {
            ShowNow();
            return;
        }

        ShowNow();
        autoHideRoutine = ApplicationRoutines.After(showDuration, autoHideCall ??= AutoHide, realtimeRoutines);
    }

    /// <summary>Hides the display; with <see cref="autoDeactivate"/> it switches itself off after <see cref="deactivateDelay"/>.</summary>
    public virtual void Hide()
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Interactable = false;
        }

        StopPendingRoutines();
        if (!autoDeactivate)
        {
            HideNow();
            return;
        }

        HideNow();
        autoDeactivateRoutine = ApplicationRoutines.After(deactivateDelay, deactivateCall ??= DeactivateLater, realtimeRoutines);
    }

    /// <summary>Switches the object on and plays the show animation, without the automatic steps.</summary>
    public void ShowNow()
    {
        var wasShowing = IsShowing;
        showing = true;
        SceneObject.SetActive(true);
        if (showWithAnimation)
        {
            var anim = DrivenAnimator();
            if (anim is not null)
            {
                if (showWithTriggers)
                {
                    anim.SetTrigger(ShowHash);
                }
                else
                {
                    anim.SetBool(ShowingHash, true);
                }
            }
            else
            {
                PlayTransition(show: true, wasShowing);
            }
        }

        if (debug)
        {
            Log.Info("Showing - " + Name);
        }
    }

    /// <summary>Plays the hide animation; the object stays on until something deactivates it.</summary>
    public void HideNow()
    {
        var wasShowing = IsShowing;
        showing = false;
        if (showWithAnimation)
        {
            var anim = DrivenAnimator();
            if (anim is not null)
            {
                if (showWithTriggers)
                {
                    anim.SetTrigger(HideHash);
                }
                else
                {
                    anim.SetBool(ShowingHash, false);
                }
            }
            else
            {
                PlayTransition(show: false, wasShowing);
            }
        }

        if (debug)
        {
            Log.Info("Hiding - " + Name);
        }
    }

    /// <summary>Shows the display after <paramref name="seconds"/> (real or game time, as the display runs), if it still exists then.</summary>
    public void ShowAfterSeconds(float seconds) => ApplicationRoutines.Start(ShowAfter(seconds));

    public void SetBoolTrue(string key) => AnimatorForBools()?.SetBool(key, true);

    public void SetBoolFalse(string key) => AnimatorForBools()?.SetBool(key, false);

    public void ToggleBool(string key)
    {
        var anim = AnimatorForBools();
        anim?.SetBool(key, !anim.GetBool(key));
    }

    /// <summary>Sets the animator's "Showing" bool to <paramref name="show"/>.</summary>
    public void SetShowing(bool show) => AnimatorForBools()?.SetBool(ShowingHash, show);

    /// <summary>Sets the animator's "Showing" bool to the opposite of <paramref name="notShowing"/>.</summary>
    public void SetNotShowing(bool notShowing) => AnimatorForBools()?.SetBool(ShowingHash, !notShowing);

    /// <summary>Deactivates the object at once when it is active (animation events call this at the end of a hide).</summary>
    public void HideIfActive()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            showing = false;
            SceneObject.SetActive(false);
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize();

        // A copy of a live display starts with none of the original's pending steps.
        autoHideRoutine = default;
        autoDeactivateRoutine = default;
        transitionTween = default;
        alphaSetter = SetTransitionAlpha;
        var scale = Transform.LocalScale;
        shownScale = scale == Vector2.Zero ? Vector2.One : scale;
        canvasGroup ??= GetComponent<CanvasGroup>();
    }

    /// <summary>
    /// The first-start hook: switches the object off when <see cref="hideOnLoad"/> (on otherwise). A display
    /// shown before its first frame stays shown: hiding it here would undo that show.
    /// </summary>
    protected override void OnStart()
    {
        canvasGroup ??= GetComponent<CanvasGroup>();
        if (!IsShowing)
        {
            SceneObject.SetActive(!hideOnLoad);
        }
    }

    // Delayed calls with kept delegates, so showing and hiding allocate nothing.
    private void AutoHide()
    {
        // This call is ending; Hide must not stop it while it runs.
        autoHideRoutine = default;
        if (Alive)
        {
            Hide();
        }
    }

    private void DeactivateLater()
    {
        autoDeactivateRoutine = default;
        if (Alive)
        {
            SceneObject.SetActive(false);
        }
    }

    private IEnumerator ShowAfter(float seconds)
    {
        yield return Delay(seconds);
        if (Alive)
        {
            Show();
        }
    }

    private bool Alive => !IsDestroyed && SceneObject is { IsDestroyed: false, DestroyPending: false };

    private object Delay(float seconds) => realtimeRoutines ? new WaitForRealSeconds(seconds) : new WaitForSeconds(seconds);

    private void StopPendingRoutines()
    {
        ApplicationRoutines.Stop(autoHideRoutine);
        ApplicationRoutines.Stop(autoDeactivateRoutine);
        autoHideRoutine = default;
        autoDeactivateRoutine = default;
    }

    /// <summary>The animator to show and hide through: one with a controller, enabled first when expected to be off.</summary>
    private Animator? DrivenAnimator()
    {
        var anim = Anim;
        if (anim is null || anim.Controller is null)
        {
            return null;
        }

        if (expectTemporaryAnimator)
        {
            anim.Enabled = true;
        }

        return anim;
    }

    private Animator? AnimatorForBools() => showWithAnimation && Anim is { Controller: not null } anim ? anim : null;

    private void PlayTransition(bool show, bool wasShowing)
    {
        if (transition == DisplayTransition.None)
        {
            return;
        }

        transitionTween.Stop();
        transitionTween = default;
        var animate = transitionDuration > 0 && SceneObject.ActiveInHierarchy;
        if (transition == DisplayTransition.Fade)
        {
            var group = canvasGroup ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

            // A faded-out panel must not keep swallowing the touches meant for what lies below.
            group.BlocksPointer = show;
            if (show && !wasShowing)
            {
                group.Alpha = 0f;
            }

            var target = show ? 1f : 0f;
            if (animate)
            {
                transitionTween = Tween.Value(SceneObject, group.Alpha, target, transitionDuration, alphaSetter ??= SetTransitionAlpha, Easing.Linear, null, realtimeRoutines);
            }
            else
            {
                group.Alpha = target;
            }

            return;
        }

        if (show && !wasShowing)
        {
            Transform.LocalScale = Vector2.Zero;
        }

        var scale = show ? shownScale : Vector2.Zero;
        if (animate)
        {
            transitionTween = Tween.Scale(SceneObject, scale, transitionDuration, Easing.EaseOutQuad, null, realtimeRoutines);
        }
        else
        {
            Transform.LocalScale = scale;
        }
    }

    private void SetTransitionAlpha(float alpha)
    {
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = alpha;
        }
    }
}
