namespace Tallowick.Timing;

/// <summary>Owns the game's time scale and runs callbacks after real seconds.</summary>
public interface ITimeKeeper
{
    /// <summary>Scaled seconds since start.</summary>
    float Time { get; }

    float TimeScale { get; set; }

    /// <summary>Runs <paramref name="callback"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    void Invoke(Action callback, float seconds);

    /// <summary>Cancels the pending runs of <paramref name="callback"/>.</summary>
    void CancelInvoke(Action callback);
}
