namespace Engine.Audio;

/// <summary>One clip playing for a source (its main clip or a one-shot), with the position the audio system keeps.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public int Handle = -1;
    public double Time;
    public bool Loop;
    public bool OneShot;
    public float VolumeScale = 1f;
    public bool Paused;

    /// <summary>What the backend was last told, so only changes are sent.</summary>
    public float SentVolume = float.NaN;
    public float SentPitch = float.NaN;
    public bool SentPaused;

    public bool Active => Clip is not null;

    /// <summary>
    /// Where <paramref name="voice"/> stands in <paramref name="list"/>, or -1; by reference, since the list's
    /// own search takes the type's equality comparer, made (allocated) on its first use.
    /// </summary>
    public static int IndexIn(List<AudioVoice> list, AudioVoice voice)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], voice))
            {
                return i;
            }
        }

        return -1;
    }

    public void Reset()
    {
        Source = null;
        Clip = null;
        Handle = -1;
        Time = 0;
        Loop = false;
        OneShot = false;
        VolumeScale = 1f;
        Paused = false;
        SentVolume = float.NaN;
        SentPitch = float.NaN;
        SentPaused = false;
    }
}
