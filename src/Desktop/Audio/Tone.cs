namespace Desktop.Audio;

/// <summary>
/// One synthesised note: a waveform gliding from <see cref="From"/> to <see cref="To"/> hertz (along a
/// pitch curve, so the glide sounds even), shaped by a linear attack and an exponential decay, starting
/// <see cref="Start"/> seconds into the sound and lasting <see cref="Length"/> seconds.
/// </summary>
internal readonly record struct Tone(
    Waveform Wave,
    float From,
    float To,
    float Start,
    float Length,
    float Attack,
    float Decay,
    float Gain = 1f,
    float Vibrato = 0f);
