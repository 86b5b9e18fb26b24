using Engine.Scenes;
using Engine.UI;
using Tallowick.Timing;

/// <summary>Writes the time left on the gift timer as h:mm:ss, once a second, while it is shown.</summary>
public sealed class GiftCountdown : Component, IFrameUpdate
{
    public DateTimeTimer? timer;
    public UiText? text;

    private readonly char[] clock = new char[16];
    private int shownSeconds = -1;

    void IFrameUpdate.OnFrame()
    {
        if (timer is null || text is null)
        {
            return;
        }

        var seconds = (int)MathF.Ceiling(timer.TimeValue);
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            text.SetText(Format(seconds, clock));
        }
    }

    protected override void OnEnable() => shownSeconds = -1;

    /// <summary>h:mm:ss written into <paramref name="into"/>, so a countdown costs nothing per frame.</summary>
    public static ReadOnlySpan<char> Format(int seconds, char[] into)
    {
        var hours = seconds / 3600;
        var minutes = seconds / 60 % 60;
        var rest = seconds % 60;
        hours.TryFormat(into, out var length, provider: System.Globalization.CultureInfo.InvariantCulture);
        into[length++] = ':';
        into[length++] = (char)('0' + minutes / 10);
        into[length++] = (char)('0' + minutes % 10);
        into[length++] = ':';
        into[length++] = (char)('0' + rest / 10);
        into[length++] = (char)('0' + rest % 10);
        return into.AsSpan(0, length);
    }
}
