using Engine.Core;
using Engine.Scenes;
using Tallowick.Notifications;

/// <summary>Asks for the welcome notices the first time the menu opens in a run; later visits to the menu show none.</summary>
public sealed class WelcomeNoticeCheck : Component
{
    public RemoteWelcomeNotice? notice;

    // The world the check was made in: a new world (a relaunch, a test) checks again.
    private static GameWorld? checkedIn;

    protected override void OnStart()
    {
        if (ReferenceEquals(checkedIn, World) || notice is null)
        {
            return;
        }

        checkedIn = World;
        notice.CheckWelcomeMessage();
    }
}
