using System.Globalization;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;

namespace Tallowick.Timing;

/// <summary>
/// A wall-clock countdown whose start time is kept in the stored settings, so it keeps running while the
/// application is closed. The start is written in one culture-independent form (ISO 8601, UTC); an entry
/// in the older culture-dependent form is still read, and rewritten in the new form.
/// </summary>
public sealed class DateTimeTimer : DataAsset, IContentAsset, ITimer
{
    /// <summary>The round-trip form the start time is written in.</summary>
    public const string StoredTimeFormat = "o";

    /// <summary>Whether a timer with no stored start begins now (else it reads as already finished).</summary>
    public bool defaultTimeIsNow;

    private string entryName = string.Empty;

    /// <summary>The countdown length.</summary>
    public float timeInSeconds;

    private DateTime? storedTime;

    /// <summary>
    /// The stored-settings entry that holds the start time. A timer cannot work without one, so an empty
    /// name is refused here, where the timer is configured, rather than failing later at use.
    /// </summary>
    public string preferenceKey
    {
        get => entryName;
        set
        {
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new ArgumentException("A wall-clock timer needs the name of the stored-settings entry that keeps its start time; '" + value + "' is not one.", nameof(value));
            }

            entryName = value;
            storedTime = null;
        }
    }

    /// <summary>The start of the countdown in UTC, read from the stored settings once and then cached.</summary>
    public DateTime StoredTime
    {
        get
        {
            if (storedTime is { } cached)
            {
                return cached;
            }

            var entry = Entry;
            if (PersistentData.HasKey(entry))
            {
                var text = PersistentData.GetString(entry, string.Empty);
                if (TryParseStoredTime(text, out var parsed, out var olderForm))
                {
                    storedTime = parsed;
                    if (olderForm)
                    {
                        StoredTime = parsed;
                    }

                    return parsed;
                }

                Log.Error("The stored time '" + text + "' of " + Name + " in " + preferenceKey + " cannot be read; the timer starts again from its default.");
            }

            StoredTime = defaultTimeIsNow ? WallClock.UtcNow : DateTime.MinValue;
            return storedTime!.Value;
        }
        set
        {
            var utc = ToUtc(value);
            storedTime = utc;
            PersistentData.SetString(Entry, utc.ToString(StoredTimeFormat, CultureInfo.InvariantCulture));
        }
    }

    // A timer made in code that was never given its entry cannot keep a start time anywhere.
    private string Entry => entryName.Length > 0
        ? entryName
        : throw new InvalidOperationException("The wall-clock timer " + Name + " has no stored-settings entry for its start time; set its preferenceKey before using it.");

    /// <summary>Remaining seconds: the length less the wall-clock time since the start, never below 0.</summary>
    public float TimeValue
    {
        get
        {
            var remaining = timeInSeconds - (WallClock.UtcNow - StoredTime).TotalSeconds;
            return remaining > 0 ? (float)remaining : 0f;
        }
    }

    /// <summary>Starts the countdown again at full length from now.</summary>
    public void StartTimer() => StoredTime = WallClock.UtcNow;

    /// <summary>Shortens the remaining time by <paramref name="seconds"/> (moves the start back).</summary>
    public void PunchTimer(float seconds) => StoredTime = Shift(StoredTime, -seconds);

    public void PauseTimer() => throw new NotImplementedException("A wall-clock timer cannot be paused.");

    public void StopTimer() => throw new NotImplementedException("A wall-clock timer cannot be stopped.");

    public void ReadContent(AssetReader reader)
    {
        defaultTimeIsNow = reader.GetBool("defaultTimeIsNow", defaultTimeIsNow);
        var entry = reader.RequireString("preferenceKey");
        if (string.IsNullOrWhiteSpace(entry))
        {
            throw reader.Fail("the member 'preferenceKey' must name a stored-settings entry, not blank space.");
        }

        preferenceKey = entry;
        timeInSeconds = reader.GetFloat("timeInSeconds", timeInSeconds);
    }

    /// <summary>
    /// Reads the round-trip form, or the older form (the general date-and-time text of the culture it was
    /// written in, a UTC time without a zone): tried in the current culture, then the invariant one.
    /// </summary>
    internal static bool TryParseStoredTime(string text, out DateTime value, out bool olderForm)
    {
        olderForm = false;
        if (DateTime.TryParseExact(text, StoredTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out value))
        {
            value = ToUtc(value);
            return true;
        }

        olderForm = true;
        const DateTimeStyles olderStyles = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, olderStyles, out value)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, olderStyles, out value);
    }

    private static DateTime ToUtc(DateTime value) => value.Kind switch
    {
        DateTimeKind.Utc => value,
        DateTimeKind.Local => value.ToUniversalTime(),
        _ => DateTime.SpecifyKind(value, DateTimeKind.Utc),
    };

    /// <summary>Moves <paramref name="time"/> by <paramref name="seconds"/>, stopping at the ends of the calendar.</summary>
    private static DateTime Shift(DateTime time, float seconds)
    {
        var limit = (double)DateTime.MaxValue.Ticks / TimeSpan.TicksPerSecond;
        var delta = (long)(Math.Clamp((double)seconds, -limit, limit) * TimeSpan.TicksPerSecond);
        var ticks = Math.Clamp(time.Ticks + delta, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Utc);
    }
}
