using System.Collections;
using System.Globalization;
using Engine.Logging;
using Engine.Routines;
using Tallowick.Assets;
using Tallowick.Timing;

namespace Tallowick.Scoring;

/// <summary>
/// A score that refills (or drains) by <see cref="rechargeValue"/> every <see cref="rechargeTime"/> seconds of
/// wall-clock time until it reaches <see cref="rechargeLimit"/>, also while the application is closed. The
/// time of the last recharge step is stored under "ScoreUpdateTime" + ID; reading or writing the value
/// catches up on the steps that fell due, and a routine on the application manager wakes the score when
/// the next step is due.
/// </summary>
public class RechargeableScore : Score
{
    public new const string PREFS_PREFIX = "ScoreUpdateTime";

    /// <summary>The one form update times are written in: ISO 8601 round-trip text, in UTC.</summary>
    public const string UpdateTimeFormat = "o";

    /// <summary>The value at which recharging stops.</summary>
    public int rechargeLimit;

    /// <summary>Seconds per recharge step; must be positive.</summary>
    public int rechargeTime = 1;

    /// <summary>Amount per step: positive refills up to the limit, negative drains down to it, 0 disables recharging.</summary>
    public int rechargeValue;

    private int currentValue;
    private string? cachedUpdateTimePrefsKey;
    private RoutineHandle rechargeRoutine;
    private ApplicationManager? routineHost;
    private DateTime? nextRecharge;
    private string? parsedText;
    private DateTime parsedTime;
    private bool warnedBadRechargeTime;

    /// <summary>The stored-settings entry of the last recharge time: "ScoreUpdateTime" followed by the decimal ID.</summary>
    public string UpdateTimePrefsKey => cachedUpdateTimePrefsKey ??= PREFS_PREFIX + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Catches up on due recharge steps, then reads or writes the value.</summary>
    public override int Value
    {
        get
        {
            UpdateRecharge();
            return currentValue;
        }
        set
        {
            UpdateRecharge();
            currentValue = value;
        }
    }

    /// <summary>The wall-clock time (UTC) the wake-up routine is waiting for, or null when nothing is pending.</summary>
    public DateTime? NextRechargeTime => rechargeRoutine.IsRunning ? nextRecharge : null;

    /// <summary>The stored time of the last recharge step, or null when none is stored (or it cannot be read).</summary>
    public DateTime? StoredUpdateTime => TryReadUpdateTime(out var time) ? time : null;

    /// <summary>Whether the value has reached the limit in the direction it recharges (always, when recharging is off).</summary>
    public bool IsAtLimit => !RechargeEnabled || (rechargeValue > 0 ? currentValue >= rechargeLimit : currentValue <= rechargeLimit);

    private bool RechargeEnabled => rechargeValue != 0 && rechargeTime > 0;

    /// <summary>
    /// Applies the recharge steps that fell due since the stored update time and schedules a wake-up for
    /// the next one. The clock starts when the value is first read below the limit.
    /// </summary>
    public void UpdateRecharge()
    {
        if (rechargeValue != 0 && rechargeTime <= 0 && !warnedBadRechargeTime)
        {
            warnedBadRechargeTime = true;
            Log.Error(AssetName + " has a recharge time of " + rechargeTime + " seconds; it must be positive, so the score does not recharge.");
        }

        if (IsAtLimit)
        {
            StopWakeUp();
            if (RechargeEnabled && PersistentData.HasKey(UpdateTimePrefsKey))
            {
                // Time spent at the limit earns nothing: the clock starts again when the value next drops below it.
                PersistentData.DeleteKey(UpdateTimePrefsKey);
            }

            return;
        }

        var now = WallClock.UtcNow;
        var stored = TryReadUpdateTime(out var last);
        if (!stored)
        {
            last = now;
        }

        var elapsed = (long)(now - last).TotalSeconds;
        if (elapsed < 0)
        {
            // The stored time lies ahead (the device clock was set back): start the interval again from now
            // rather than taking steps away.
            last = now;
            elapsed = 0;
            stored = false;
        }

        var steps = elapsed / rechargeTime;
        if (steps == 0)
        {
            if (!stored)
            {
                WriteUpdateTime(last);
            }

            ScheduleWakeUp(last.AddSeconds(rechargeTime));
            return;
        }

        last = last.AddSeconds(steps * (double)rechargeTime);
        // In double so years of steps cannot overflow before the value is clamped to the limit.
        currentValue = (int)Math.Clamp(currentValue + (steps * (double)rechargeValue), int.MinValue, int.MaxValue);
        if (IsAtLimit)
        {
            currentValue = rechargeLimit;
            PersistentData.DeleteKey(UpdateTimePrefsKey);
            StopWakeUp();
        }
        else
        {
            WriteUpdateTime(last);
            ScheduleWakeUp(last.AddSeconds(rechargeTime));
        }

        ScoreChanged();
    }

    public override void Initialize()
    {
        cachedUpdateTimePrefsKey = null;
        base.Initialize();
    }

    public override void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        base.GetSaveData(map);
        if (PersistentData.HasKey(UpdateTimePrefsKey))
        {
            map[UpdateTimePrefsKey] = new SaveDataKeyValuePair(Name, PersistentData.GetString(UpdateTimePrefsKey, string.Empty));
        }
    }

    /// <summary>Restores the value and the update time together, so no step is counted against the wrong time.</summary>
    public override void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map)
    {
        var saved = ReadSavedValue(map);
        if (map.TryGetValue(UpdateTimePrefsKey, out var pair) && pair.TryGetString(out var text) && TryParseUpdateTime(text, out var time))
        {
            WriteUpdateTime(time);
        }
        else
        {
            if (map.ContainsKey(UpdateTimePrefsKey))
            {
                Log.Warning($"Save data for '{UpdateTimePrefsKey}' is not a date and time; {AssetName} starts its recharge clock again.");
            }

            PersistentData.DeleteKey(UpdateTimePrefsKey);
        }

        RestoreValue(saved);
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        rechargeLimit = reader.GetInt("rechargeLimit", rechargeLimit);
        rechargeTime = reader.GetInt("rechargeTime", rechargeTime);
        rechargeValue = reader.GetInt("rechargeValue", rechargeValue);
        if (rechargeTime <= 0)
        {
            throw reader.Fail("\"rechargeTime\" must be a positive number of seconds.");
        }
    }

    /// <summary>
    /// Reads an update time: the round-trip form this program writes, or the older general date-and-time
    /// text of the culture that wrote it (UTC without a zone).
    /// </summary>
    public static bool TryParseUpdateTime(string? text, out DateTime time)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            time = default;
            return false;
        }

        if (DateTime.TryParseExact(text, UpdateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out time))
        {
            time = time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc);
            return true;
        }

        const DateTimeStyles OldForm = DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal | DateTimeStyles.AllowWhiteSpaces;
        return DateTime.TryParse(text, CultureInfo.CurrentCulture, OldForm, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, OldForm, out time);
    }

    /// <summary>The text an update time is stored as.</summary>
    public static string FormatUpdateTime(DateTime time) =>
        (time.Kind == DateTimeKind.Local ? time.ToUniversalTime() : DateTime.SpecifyKind(time, DateTimeKind.Utc))
            .ToString(UpdateTimeFormat, CultureInfo.InvariantCulture);

    /// <summary>The stored value is taken as it is; the next read catches up on the steps due since the stored time.</summary>
    protected override void RestoreValue(int restored)
    {
        currentValue = ClampToLimit(restored);
        ScoreChanged();
    }

    private bool TryReadUpdateTime(out DateTime time)
    {
        var key = UpdateTimePrefsKey;
        if (!PersistentData.HasKey(key))
        {
            time = default;
            return false;
        }

        var text = PersistentData.GetString(key, string.Empty);
        if (ReferenceEquals(text, parsedText))
        {
            // The value is read every frame by displays: parse each stored text once.
            time = parsedTime;
            return true;
        }

        if (!TryParseUpdateTime(text, out time))
        {
            Log.Warning($"The stored recharge time '{text}' of {AssetName} cannot be read; its recharge clock starts again.");
            PersistentData.DeleteKey(key);
            return false;
        }

        parsedText = text;
        parsedTime = time;
        return true;
    }

    private void WriteUpdateTime(DateTime time)
    {
        var text = FormatUpdateTime(time);
        PersistentData.SetString(UpdateTimePrefsKey, text);
        parsedText = PersistentData.GetString(UpdateTimePrefsKey, text);
        parsedTime = DateTime.SpecifyKind(time, DateTimeKind.Utc);
    }

    /// <summary>Keeps the pending wake-up when it already waits for <paramref name="dueAt"/>, so reads cost nothing.</summary>
    private void ScheduleWakeUp(DateTime dueAt)
    {
        if (rechargeRoutine.IsRunning && nextRecharge == dueAt)
        {
            return;
        }

        StopWakeUp();
        var host = ApplicationManager.Instance;
        if (host is null)
        {
            return;
        }

        nextRecharge = dueAt;
        routineHost = host;
        rechargeRoutine = host.StartRoutine(WakeUp(dueAt));
    }

    private void StopWakeUp()
    {
        if (rechargeRoutine.IsRunning)
        {
            routineHost?.StopRoutine(rechargeRoutine);
        }

        rechargeRoutine = default;
        routineHost = null;
        nextRecharge = null;
    }

    private IEnumerator WakeUp(DateTime dueAt)
    {
        var wait = new WaitForRealSeconds(0);
        while (true)
        {
            var remaining = (dueAt - WallClock.UtcNow).TotalSeconds;
            if (remaining <= 0)
            {
                break;
            }

            wait.Seconds = (float)remaining;
            yield return wait;
        }

        // This routine is done: forget it, so the update schedules the next wake-up instead of keeping this one.
        rechargeRoutine = default;
        routineHost = null;
        nextRecharge = null;
        UpdateRecharge();
    }
}
