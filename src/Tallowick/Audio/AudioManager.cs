using System.Numerics;
using Engine.Audio;
using Engine.Logging;
using Engine.Routines;
using Engine.Scenes;

namespace Tallowick.Audio;

/// <summary>
/// The fixed set of audio sources through which every sound plays. A play takes the first idle source,
/// gives it the settings of a template source and plays the clip; the set never grows. Volume fades
/// run as routines on this object.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public const int DefaultPoolSize = 10;

    /// <summary>Seconds between fade steps.</summary>
    public const float FADE_DELAY = 0.02f;

    public const string SourceNamePrefix = "Audio Source ";

    /// <summary>The default setting to use: the template of every pooled source, and the setting of plays that name none.</summary>
    public AudioSource? defaultSetting;

    /// <summary>The minimum amount of audio objects to create.</summary>
    public int poolSize = DefaultPoolSize;

    private List<AudioSource> pool = [];
    private Dictionary<AudioSource, AudioFade> fades = [];
    private Stack<AudioFade> spareFades = new();

    public IReadOnlyList<AudioSource> Sources => pool;

    /// <summary>Sources playing now.</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < pool.Count; i++)
            {
                if (pool[i] is { IsDestroyed: false, IsPlaying: true })
                {
                    count++;
                }
            }

            return count;
        }
    }

    public AudioSource? PlayAudio(AudioClip? clip) => PlayAudio(clip, defaultSetting);

    /// <summary>
    /// Plays <paramref name="clip"/> on the first idle source with <paramref name="setting"/>'s output group,
    /// volume, loop, mute, bypass and play-on-enable flags. Returns the source, or null when all are busy.
    /// </summary>
    public AudioSource? PlayAudio(AudioClip? clip, AudioSource? setting)
    {
        if (clip is null)
        {
            Log.Warning("Could not play audio as no clip was given");
            return null;
        }

        AudioSource? source = null;
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i] is { IsDestroyed: false, IsPlaying: false } idle)
            {
                source = idle;
                break;
            }
        }

        if (source is null)
        {
            Log.Error("Could not play audio as audio manager has reached max size");
            return null;
        }

        // A fade left over from the source's last sound must not reach the new one.
        StopFade(source);
        ApplyPlaySetting(source, setting ?? defaultSetting);
        source.Clip = clip;
        source.Play();
        return source;
    }

    /// <summary>Plays the clip with the source placed at <paramref name="position"/> in the world.</summary>
    public AudioSource? PlayWorldAudio(AudioClip? clip, Vector2 position, AudioSource? setting)
    {
        var source = PlayAudio(clip, setting);
        if (source is not null)
        {
            source.Transform.Position = position;
        }

        return source;
    }

    /// <summary>Plays the clip with the source at the manager's own place (the transform is not followed).</summary>
    public AudioSource? PlayLocalAudio(AudioClip? clip, Transform? transform, AudioSource? setting)
    {
        var source = PlayAudio(clip, setting);
        if (source is not null)
        {
            source.Transform.LocalPosition = Vector2.Zero;
        }

        return source;
    }

    /// <summary>Whether a pooled source plays <paramref name="clip"/> now.</summary>
    public bool IsPlaying(AudioClip? clip)
    {
        if (clip is null)
        {
            return false;
        }

        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i] is { IsDestroyed: false, IsPlaying: true } source && source.Clip == clip)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Fades <paramref name="audio"/> from its current volume to <paramref name="toVolume"/> (0..1) over about
    /// <paramref name="fadeTime"/> seconds of game time per full swing; a fade to 0 stops the source. A new
    /// fade of a source replaces the one running on it. <paramref name="fromVolume"/> is not applied: callers
    /// that start a sound silent set its volume before fading.
    /// </summary>
    public RoutineHandle FadeAudio(AudioSource? audio, float fadeTime, float fromVolume, float toVolume)
    {
        if (audio is not { IsDestroyed: false })
        {
            return default;
        }

        StopFade(audio);
        var target = float.IsFinite(toVolume) ? Math.Clamp(toVolume, 0f, 1f) : 0f;
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            // Nowhere to run the fade: land on its end at once.
            audio.Volume = target;
            if (target == 0f)
            {
                audio.Stop();
            }

            return default;
        }

        var fade = spareFades.Count > 0 ? spareFades.Pop() : new AudioFade(this);
        fade.Prepare(audio, fadeTime, target);
        fades[audio] = fade;
        var handle = StartRoutine(fade);
        fade.Handle = handle;
        return handle;
    }

    /// <summary>Fades <paramref name="fromAudio"/> out (it then stops) while <paramref name="toAudio"/> fades to <paramref name="toVolume"/>.</summary>
    public void CrossFadeAudio(AudioSource? fromAudio, AudioSource? toAudio, float fadeTime, float toVolume)
    {
        FadeAudio(fromAudio, fadeTime, fromAudio?.Volume ?? 0f, 0f);
        FadeAudio(toAudio, fadeTime, toAudio?.Volume ?? 0f, toVolume);
    }

    /// <summary>Stops the fade running on <paramref name="audio"/>, leaving its volume where it is.</summary>
    public void StopFade(AudioSource? audio)
    {
        if (audio is not null && fades.TryGetValue(audio, out var fade))
        {
            fades.Remove(audio);
            StopRoutine(fade.Handle);
        }
    }

    public bool IsFading(AudioSource? audio) => audio is not null && fades.ContainsKey(audio);

    protected override void OnCreate()
    {
        base.OnCreate();

        // The sources of a copied manager are its own.
        pool = [];
        fades = [];
        spareFades = new Stack<AudioFade>();
        for (var i = 0; i < poolSize; i++)
        {
            var holder = World.CreateObject(SourceNamePrefix + i, SceneObject);
            var source = holder.AddComponent<AudioSource>();
            ApplyTemplate(source, defaultSetting);
            pool.Add(source);
        }
    }

    internal void OnFadeEnded(AudioFade fade)
    {
        if (fade.Source is { } source && fades.TryGetValue(source, out var current) && current == fade)
        {
            fades.Remove(source);
        }

        spareFades.Push(fade);
    }

    /// <summary>Every setting of the template, for a source made from it.</summary>
    private static void ApplyTemplate(AudioSource source, AudioSource? template)
    {
        ApplyPlaySetting(source, template);
        source.Pitch = template?.Pitch ?? 1f;
        source.IgnorePause = template?.IgnorePause ?? false;
    }

    /// <summary>The settings a play copies; without a setting the source's defaults.</summary>
    private static void ApplyPlaySetting(AudioSource source, AudioSource? setting)
    {
        source.OutputGroup = setting?.OutputGroup;
        source.Volume = setting?.Volume ?? 1f;
        source.Loop = setting?.Loop ?? false;
        source.Mute = setting?.Mute ?? false;
        source.BypassEffects = setting?.BypassEffects ?? false;
        source.PlayOnEnable = setting?.PlayOnEnable ?? false;
    }
}
