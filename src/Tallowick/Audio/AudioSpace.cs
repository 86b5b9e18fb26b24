namespace Tallowick.Audio;

/// <summary>Where an audio player's sound is placed: at the audio manager, or at the player in the world.</summary>
public enum AudioSpace
{
    LOCAL = 0,
    WORLD = 1,
}
