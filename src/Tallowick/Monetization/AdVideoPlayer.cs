using Engine.Scenes;

namespace Tallowick.Monetization;

/// <summary>
/// Plays a house video in the scene: an animated piece the game draws from <see cref="Time"/>, on real
/// time. It reports the end of the piece, and an error when the piece cannot be played.
/// </summary>
public sealed class AdVideoPlayer : Component, IFrameUpdate
{
    public const float DEFAULT_FRAME_RATE = 30f;

    /// <summary>The piece to play.</summary>
    public string clip = string.Empty;

    /// <summary>Seconds the piece runs.</summary>
    public float length;

    public float frameRate = DEFAULT_FRAME_RATE;

    /// <summary>Whether the game can draw a piece; null plays every named piece.</summary>
    public Func<string, bool>? canPlay;

    public event Action<string>? errorReceived;

    public event Action? loopPointReached;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time { get; private set; }

    public double Length => length;

    public long FrameCount => (long)Math.Ceiling(length * frameRate);

    public long Frame => (long)(Time * frameRate);

    public void Play()
    {
        Time = 0;
        if (clip.Length == 0 || !(length > 0f) || (canPlay is not null && !canPlay(clip)))
        {
            IsPlaying = false;
            errorReceived?.Invoke("The piece '" + clip + "' cannot be played.");
            return;
        }

        IsPlaying = true;
    }

    public void Stop() => IsPlaying = false;

    public void OnFrame()
    {
        if (!IsPlaying)
        {
            return;
        }

        Time = Math.Min(length, Time + World.Time.UnscaledDeltaTime);
        if (Time >= length)
        {
            IsPlaying = false;
            loopPointReached?.Invoke();
        }
    }
}
