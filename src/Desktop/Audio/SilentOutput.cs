namespace Desktop.Audio;

/// <summary>The output when there is no audio device: the board still decides what would be heard, and nothing is.</summary>
internal sealed class SilentOutput : ISoundOutput
{
    public void Play(SoundKind kind, float pitch)
    {
    }

    public void SetVolumes(float effects, float music)
    {
    }
}
