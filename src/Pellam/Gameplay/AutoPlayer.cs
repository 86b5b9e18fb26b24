using System.Numerics;
using Engine.Scenes;
using Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// A built-in player for demos, soak runs and benchmarks: it presses "Play" and "Retry", and for each level
/// takes the gift in hand, searches the throw whose predicted flight (the aim display's own prediction, with
/// the part's wind and suction) drops cleanly into the basket's opening, then aims and throws through the
/// same virtual axes and button a drag or the keyboard would use.
/// </summary>
public sealed class AutoPlayer : Component, IFrameUpdate
{
    public const float SettleSeconds = 0.7f;
    public const float MenuSeconds = 0.8f;

    /// <summary>Frames a press may take to put the gift in hand before it is let go.</summary>
    public const int HOLD_FRAMES = 4;

    public GameDirector? director;
    public string fireKey = "Fire1";
    public string horizontalAxisName = "Horizontal";
    public string verticalAxisName = "Vertical";

    private readonly ThrowSearch search = new();
    private readonly List<Tallowick.UI.Popup> popups = [];
    private float popupWaited;
    private float waited;
    private int releaseFrames = -1;
    private int holdingFrames = -1;
    private Vector2 aim;

    /// <summary>Throws made.</summary>
    public int Throws { get; private set; }

    public void OnFrame()
    {
        if (director?.player?.thrower is not { } thrower)
        {
            return;
        }

        var delta = World.Time.UnscaledDeltaTime;
        if (DismissPopups(delta))
        {
            return;
        }

        if (releaseFrames >= 0)
        {
            VirtualInputRegistry.SetAxis(horizontalAxisName, aim.X);
            VirtualInputRegistry.SetAxis(verticalAxisName, aim.Y);
            if (releaseFrames-- == 0)
            {
                VirtualInputRegistry.SetButtonUp(fireKey);
                Throws++;
                waited = 0;
            }

            return;
        }

        if (!director.Playing)
        {
            holdingFrames = -1;
            waited += delta;
            if (waited >= MenuSeconds)
            {
                waited = 0;
                director.BeginRun();
            }

            return;
        }

        if (search.Searching)
        {
            if (!thrower.Aiming)
            {
                // The gift left the hand some other way (the run ended): this aim is no longer wanted.
                search.Cancel();
                VirtualInputRegistry.SetButtonUp(fireKey);
            }
            else if (!director.Paused && search.Advance(ThrowSearch.QUICK_THROWS_PER_FRAME, ThrowSearch.TRACED_THROWS_PER_FRAME))
            {
                aim = search.Result;
                releaseFrames = 2;
            }

            return;
        }

        if (holdingFrames >= 0)
        {
            // The press is seen a frame later, by the thrower before or after this: wait for the gift in hand,
            // then aim with its own body and the part's zones, a few throws tried each frame.
            if (thrower is { Loaded: true, Aiming: true } && MapGenerator.Instance?.currentPart?.Basket is { } held && director.player.throwDisplay is { } display)
            {
                holdingFrames = -1;
                search.Begin(display, thrower, held, MapGenerator.Instance?.currentPart);
                if (search.Advance(ThrowSearch.QUICK_THROWS_PER_FRAME, ThrowSearch.TRACED_THROWS_PER_FRAME))
                {
                    aim = search.Result;
                    releaseFrames = 2;
                }
            }
            else if (++holdingFrames > HOLD_FRAMES)
            {
                holdingFrames = -1;
                VirtualInputRegistry.SetButtonUp(fireKey);
            }

            return;
        }

        if (!thrower.Loaded || thrower.Aiming || director.Paused || MapGenerator.Instance?.currentPart?.Basket is null)
        {
            waited = 0;
            return;
        }

        waited += delta;
        if (waited < SettleSeconds)
        {
            return;
        }

        VirtualInputRegistry.SetAxis(horizontalAxisName, 0f);
        VirtualInputRegistry.SetAxis(verticalAxisName, ThrowInput.MIN_VERTICAL);
        VirtualInputRegistry.SetButtonDown(fireKey);
        holdingFrames = 0;
    }

    /// <summary>Answers a popup that stands in the way ("Later" to the rate request and the like) once it has been up a moment.</summary>
    private bool DismissPopups(float delta)
    {
        if (Tallowick.Control.UserInput.InputController.InputEnabled)
        {
            popupWaited = 0f;
            return false;
        }

        popupWaited += delta;
        if (popupWaited < MenuSeconds)
        {
            return true;
        }

        popupWaited = 0f;
        World.FindObjectsOfType(popups);
        for (var i = 0; i < popups.Count; i++)
        {
            if (popups[i] is { IsShowing: true } popup)
            {
                (popup.cancelButton ?? popup.confirmButton)?.Press();
            }
        }

        return true;
    }

    /// <summary>The centre of the basket's opening, where a scoring gift passes going down.</summary>
    public static Vector2 Opening(GiftBasket basket) => ThrowSearch.Opening(basket);
}
