namespace Engine.Audio;

/// <summary>The format and length of an Ogg Vorbis file, read from its pages.</summary>
public readonly record struct OggVorbisInfo(int SampleRate, int Channels, long FrameCount);
