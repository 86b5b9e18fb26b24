using System.Collections;
using Engine.Audio;
using Engine.Routines;

namespace Tallowick.Audio;

/// <summary>
/// One volume fade, run as a routine on the audio manager. The volume moves toward its target at one
/// full swing per fade time, in steps a fade delay apart; a frame that comes late moves it further, so
/// the fade lasts its time at any frame rate. Fades are pooled by the manager.
/// </summary>
internal sealed class AudioFade(AudioManager manager) : IEnumerator, IDisposable
{
    private readonly WaitForSeconds wait = new(AudioManager.FADE_DELAY);
    private AudioSource? source;
    private float fadeTime;
    private float toVolume;
    private double lastTime;
    private int direction;
    private int state;
    private bool running;

    public object? Current => wait;

    public AudioSource? Source => source;

    public RoutineHandle Handle { get; set; }

    public void Prepare(AudioSource target, float seconds, float volume)
    {
        source = target;
        fadeTime = seconds;
        toVolume = volume;
        state = 0;
        direction = 0;
        running = true;
    }

    public bool MoveNext()
    {
        if (source is not { IsDestroyed: false } target)
        {
            return false;
        }

        var now = manager.World.Time.Time;
        if (state == 0)
        {
            state = 1;
            lastTime = now;
            if (!(fadeTime > 0f))
            {
                return Finish(target);
            }

            var volume = target.Volume;
            direction = volume > toVolume ? -1 : volume < toVolume ? 1 : 0;
            if (direction == 0)
            {
                return Finish(target);
            }

            // The first step is taken at once.
            return StepBy(target, AudioManager.FADE_DELAY / fadeTime);
        }

        var elapsed = now - lastTime;
        lastTime = now;
        return StepBy(target, (float)(elapsed / fadeTime));
    }

    public void Reset() => state = 0;

    /// <summary>Called by the scheduler when the fade ends or is stopped.</summary>
    public void Dispose()
    {
        if (!running)
        {
            return;
        }

        running = false;
        manager.OnFadeEnded(this);
        source = null;
    }

    private bool StepBy(AudioSource target, float delta)
    {
        var next = target.Volume + (direction * delta);
        if (direction < 0 ? next <= toVolume : next >= toVolume)
        {
            return Finish(target);
        }

        target.Volume = next;
        return true;
    }

    private bool Finish(AudioSource target)
    {
        target.Volume = toVolume;
        if (toVolume == 0f)
        {
            target.Stop();
        }

        return false;
    }
}
