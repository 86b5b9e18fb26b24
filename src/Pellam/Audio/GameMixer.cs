using Engine.Audio;
using Engine.Scenes;
using Tallowick.Audio;

/// <summary>
/// The game's mixer: music and sound effects in groups of their own under the master, each volume exposed
/// to a mixer control that keeps the player's choice. The controls live with the services, so the stored
/// volumes apply from the first frame whether or not the settings screen was ever opened.
/// </summary>
public sealed class GameMixer : Component
{
    public const string MIXER_NAME = "Pellam";
    public const string MUSIC_VOLUME_KEY = "MusicVolume";
    public const string EFFECTS_VOLUME_KEY = "EffectsVolume";
    public const string MASTER_VOLUME_KEY = "MasterVolume";

    public AudioMixer? mixer;
    public AudioMixerGroup? musicGroup;
    public AudioMixerGroup? effectsGroup;
    public MixerControl? music;
    public MixerControl? effects;

    /// <summary>The master volume as an on/off toggle: mute.</summary>
    public MixerControl? master;

    /// <summary>The play setting of sound effects (the audio manager's default): routed to the effects group.</summary>
    public AudioSource? effectsSetting;

    /// <summary>The live mixer of the services, or null before they exist.</summary>
    public static GameMixer? Current { get; private set; }

    /// <summary>The sound is muted.</summary>
    public bool Muted => master is not null && !master.IsOn;

    /// <summary>Puts the mixer, its controls and the effects setting on <paramref name="services"/>; the audio manager plays through it.</summary>
    public static GameMixer Attach(SceneObject services, AudioManager audio)
    {
        var game = services.AddComponent<GameMixer>();
        var mixer = new AudioMixer(MIXER_NAME);
        game.mixer = mixer;
        game.musicGroup = mixer.CreateGroup("Music");
        game.effectsGroup = mixer.CreateGroup("Effects");
        mixer.ExposeVolume(MUSIC_VOLUME_KEY, game.musicGroup);
        mixer.ExposeVolume(EFFECTS_VOLUME_KEY, game.effectsGroup);
        mixer.ExposeVolume(MASTER_VOLUME_KEY, mixer.Master);

        game.music = Control(services, mixer, MUSIC_VOLUME_KEY, toggle: false);
        game.effects = Control(services, mixer, EFFECTS_VOLUME_KEY, toggle: false);
        game.master = Control(services, mixer, MASTER_VOLUME_KEY, toggle: true);

        var setting = new SceneObject("Effects Setting");
        ArtShapes.Attach(services, setting);
        game.effectsSetting = setting.AddComponent<AudioSource>();
        game.effectsSetting.OutputGroup = game.effectsGroup;
        audio.defaultSetting = game.effectsSetting;
        return game;
    }

    /// <summary>Music volume for a slider: linear, 1 at 0 dB.</summary>
    public static float Linear(MixerControl? control) => control is null ? 1f : MathF.Pow(10f, control.value / 20f);

    /// <summary>Sets a volume from a slider and keeps it.</summary>
    public static void SetLinear(MixerControl? control, float linear)
    {
        if (control is null)
        {
            return;
        }

        control.SetValue(linear);
        control.Save();
    }

    /// <summary>Mutes or unmutes everything and keeps the choice.</summary>
    public void SetMuted(bool muted)
    {
        if (master is null)
        {
            return;
        }

        master.Toggle(!muted);
        master.Save();
    }

    protected override void OnCreate()
    {
        Current = this;
        if (mixer is not null)
        {
            World.Audio.Track(mixer);
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }
    }

    private static MixerControl Control(SceneObject services, AudioMixer mixer, string parameter, bool toggle)
    {
        var holder = new SceneObject(parameter);
        ArtShapes.Attach(services, holder);
        var control = holder.AddComponent<MixerControl>();
        control.audioMixer = mixer;
        control.parameterName = parameter;
        control.isToggle = toggle;
        control.onValue = 0f;
        control.offValue = Decibels.Silence;
        return control;
    }
}
