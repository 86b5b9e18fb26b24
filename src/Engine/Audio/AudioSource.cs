using Engine.Logging;
using Engine.Scenes;

namespace Engine.Audio;

/// <summary>
/// Plays clips on its object: its own clip (play, pause, stop, loop, a start time) and any number of
/// one-shots over it. Volume, pitch, mute and the mixer group apply to both. Sound is not placed in space.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MaximumPitch = 3f;

    private AudioVoice? main;
    /// <summary>One-shots a source can have sounding at once before its list grows.</summary>
    public const int ReadyOneShots = 8;

    private readonly List<AudioVoice> oneShots = new(ReadyOneShots);
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private double startTime;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : volume;
    }

    /// <summary>Playback rate, 0..3; 1 is the clip's own speed and pitch.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, MaximumPitch) : pitch;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (main is not null)
            {
                Audio?.SetLoop(main, value);
            }
        }
    }

    public bool Mute { get; set; }

    /// <summary>Kept for templates that copy it; the engine applies no effects to bypass.</summary>
    public bool BypassEffects { get; set; }

    /// <summary>Plays the clip each time the source is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Keeps playing while the audio system is paused (interface sounds of a pause menu).</summary>
    public bool IgnorePause { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Playing its clip or a one-shot, and not paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (main is { Paused: false })
            {
                return true;
            }

            for (var i = 0; i < oneShots.Count; i++)
            {
                if (!oneShots[i].Paused)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Seconds into the clip; set while stopped to choose where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get => main is not null ? (float)main.Time : (float)startTime;
        set
        {
            var seconds = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (main is not null)
            {
                Audio?.Seek(main, seconds);
            }
            else
            {
                startTime = seconds;
            }
        }
    }

    private AudioSystem? Audio => SceneObject?.World?.Audio;

    /// <summary>Plays <see cref="Clip"/> from the start time (restarting it when it plays already).</summary>
    public void Play()
    {
        var audio = Audio;
        if (Clip is null || audio is null || !IsActiveAndEnabled)
        {
            if (Clip is null)
            {
                Log.Warning($"The audio source on '{Name}' has no clip to play.");
            }

            return;
        }

        var start = startTime;
        startTime = 0;
        if (main is not null && main.Clip == Clip)
        {
            audio.Restart(main, start, loop);
            return;
        }

        if (main is not null)
        {
            audio.Stop(main);
        }

        main = audio.Start(this, Clip, start, loop, oneShot: false, volumeScale: 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever plays, at <paramref name="volumeScale"/> of the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var audio = Audio;
        if (clip is null)
        {
            Log.Warning($"The audio source on '{Name}' was asked to play a missing clip once.");
            return;
        }

        if (audio is null || !IsActiveAndEnabled)
        {
            return;
        }

        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 1f;
        oneShots.Add(audio.Start(this, clip, 0, loop: false, oneShot: true, volumeScale: scale));
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        var audio = Audio;
        startTime = 0;
        if (audio is null)
        {
            return;
        }

        if (main is not null)
        {
            audio.Stop(main);
        }

        while (oneShots.Count > 0)
        {
            audio.Stop(oneShots[^1]);
        }
    }

    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnCreate()
    {
        // A copy of a playing source starts silent.
        main = null;
        oneShots.Clear();
    }

    internal void OnVoiceEnded(AudioVoice voice)
    {
        if (voice == main)
        {
            main = null;
        }
        else
        {
            var index = AudioVoice.IndexIn(oneShots, voice);
            if (index >= 0)
            {
                oneShots.RemoveAt(index);
            }
        }
    }

    private void SetPaused(bool paused)
    {
        if (main is not null)
        {
            main.Paused = paused;
        }

        for (var i = 0; i < oneShots.Count; i++)
        {
            oneShots[i].Paused = paused;
        }
    }
}
