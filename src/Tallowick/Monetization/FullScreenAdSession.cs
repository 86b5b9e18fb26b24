namespace Tallowick.Monetization;

/// <summary>
/// The link from a full-screen advertisement on screen back to the ad that asked for it. It keeps the
/// order the ad network promises: opened first, the reward at most once and only before closing, closed once.
/// </summary>
public sealed class FullScreenAdSession
{
    private readonly Action onOpened;
    private readonly Action onEarned;
    private readonly Action onClosed;
    private readonly Action onClicked;
    private bool opened;
    private bool earned;
    private bool closed;

    public FullScreenAdSession(Action onOpened, Action onEarned, Action onClosed, Action onClicked)
    {
        this.onOpened = onOpened;
        this.onEarned = onEarned;
        this.onClosed = onClosed;
        this.onClicked = onClicked;
    }

    public bool IsEarned => earned;

    public bool IsClosed => closed;

    public void Opened()
    {
        if (opened || closed)
        {
            return;
        }

        opened = true;
        onOpened();
    }

    public void Earned()
    {
        if (earned || closed)
        {
            return;
        }

        earned = true;
        onEarned();
    }

    public void Clicked()
    {
        if (!closed)
        {
            onClicked();
        }
    }

    public void Closed()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        onClosed();
    }
}
