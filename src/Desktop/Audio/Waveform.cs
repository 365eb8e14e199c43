namespace Desktop.Audio;

/// <summary>The shape of one oscillator's cycle.</summary>
internal enum Waveform
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
