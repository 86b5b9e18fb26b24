using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.Multiplayer;

/// <summary>
/// The time left in the season, written with <see cref="format"/> (argument 0 is the time span). The text is
/// rebuilt only when the whole second shown changes, so a frame costs nothing else.
/// </summary>
public class LeaderboardTimerDisplay : LeaderboardDataDisplay, IFrameUpdate
{
    public const string DEFAULT_FORMAT = "{0:0.00}";

    public string format = DEFAULT_FORMAT;
    public UiText? display;
    public TimeSpan span;

    private long shownSecond = -1;
    private string? shownFormat;

    /// <summary>Seconds left; 0 without data, without an end, or past the end.</summary>
    public float TimeValue
    {
        get
        {
            if (leaderboardData?.EndDateTime is not { } end)
            {
                return 0f;
            }

            var seconds = (float)(end - DateTime.UtcNow).TotalSeconds;
            return seconds > 0f ? seconds : 0f;
        }
    }

    public void OnFrame()
    {
        var seconds = (long)TimeValue;
        if (seconds == shownSecond && ReferenceEquals(format, shownFormat))
        {
            return;
        }

        shownSecond = seconds;
        shownFormat = format;
        span = TimeSpan.FromSeconds(seconds);
        if (display is not null)
        {
            display.Text = string.Format(CultureInfo.CurrentCulture, format, span);
        }
    }

    public override void OnLeaderboardDataUpdate() => shownSecond = -1;
}
