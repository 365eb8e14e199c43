namespace Desktop.Audio;

/// <summary>Where the sound board sends what should be heard: the raylib device, or a test's recorder.</summary>
internal interface ISoundOutput
{
    /// <summary>Starts one voice of <paramref name="kind"/> at <paramref name="pitch"/> (1 is as made).</summary>
    void Play(SoundKind kind, float pitch);

    /// <summary>The loudness of the effects and of the music now, each 0 (silent) to 1.</summary>
    void SetVolumes(float effects, float music);
}
