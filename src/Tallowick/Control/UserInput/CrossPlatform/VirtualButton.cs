namespace Tallowick.Control.UserInput.CrossPlatform;

/// <summary>
/// A named button pressed and released by code. Reads are latched per frame: whatever happened during
/// frame N is seen throughout frame N + 1, whoever reads first. So a press and a release in the same
/// frame both show as <see cref="GetButtonDown"/> and <see cref="GetButtonUp"/> in the next frame, each
/// edge lasts exactly one frame, and <see cref="GetButton"/> changes in step with the edges.
/// </summary>
public sealed class VirtualButton
{
    private const long NoFrame = long.MinValue / 2;

    // The latest frame that had edges, and the one with edges before it: enough to answer for the
    // current frame and the previous one whichever order reads and writes come in.
    private long latestFrame = NoFrame;
    private bool latestDown;
    private bool latestUp;
    private bool heldBeforeLatest;
    private long earlierFrame = NoFrame;
    private bool earlierDown;
    private bool earlierUp;
    private bool held;

    public VirtualButton(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Held as of the end of the previous frame.</summary>
    public bool GetButton => VisibleHeld(VirtualInputRegistry.CurrentFrame);

    /// <summary>Went down during the previous frame.</summary>
    public bool GetButtonDown => EdgeSeen(VirtualInputRegistry.CurrentFrame, down: true);

    /// <summary>Went up during the previous frame.</summary>
    public bool GetButtonUp => EdgeSeen(VirtualInputRegistry.CurrentFrame, down: false);

    /// <summary>Presses the button; pressing a held button changes nothing.</summary>
    public void Pressed()
    {
        Begin(VirtualInputRegistry.CurrentFrame);
        if (held)
        {
            return;
        }

        held = true;
        latestDown = true;
    }

    /// <summary>Releases the button; releasing a button that is not held changes nothing.</summary>
    public void Released()
    {
        Begin(VirtualInputRegistry.CurrentFrame);
        if (!held)
        {
            return;
        }

        held = false;
        latestUp = true;
    }

    private void Begin(long frame)
    {
        if (frame == latestFrame)
        {
            return;
        }

        earlierFrame = latestFrame;
        earlierDown = latestDown;
        earlierUp = latestUp;
        latestFrame = frame;
        latestDown = false;
        latestUp = false;
        heldBeforeLatest = held;
    }

    private bool EdgeSeen(long frame, bool down)
    {
        var previous = frame - 1;
        if (latestFrame == previous)
        {
            return down ? latestDown : latestUp;
        }

        if (earlierFrame == previous && latestFrame >= frame)
        {
            return down ? earlierDown : earlierUp;
        }

        return false;
    }

    private bool VisibleHeld(long frame) => latestFrame >= frame ? heldBeforeLatest : held;
}
