using Desktop.Menu;

namespace Desktop.Rendering;

/// <summary>
/// Which picture is drawn: the player's <see cref="Setting"/>, and for Auto the one the measured frames
/// allow. Auto draws High, skips the first frames (loading, the first compilations), then takes the median
/// of the next <see cref="SampleFrames"/> frame times; slower than <see cref="SlowFrameSeconds"/> (the 60 fps
/// cap missed by a good margin) it settles on Low for the rest of the run. Choosing Auto again measures again.
/// </summary>
internal sealed class QualityChooser
{
    public const int SkippedFrames = 60;
    public const int SampleFrames = 120;
    public const float SlowFrameSeconds = 1f / 48f;

    private readonly float[] _times = new float[SampleFrames];
    private QualityChoice _setting = QualityChoice.Auto;
    private int _seen;
    private bool _autoLow;

    /// <summary>What the player chose.</summary>
    public QualityChoice Setting
    {
        get => _setting;
        set
        {
            _setting = value;
            _seen = 0;
            _autoLow = false;
            Median = 0;
        }
    }

    /// <summary>True when the cheaper picture is drawn.</summary>
    public bool IsLow => _setting == QualityChoice.Low || (_setting == QualityChoice.Auto && _autoLow);

    /// <summary>True once Auto has measured (always true for High and Low).</summary>
    public bool Decided => _setting != QualityChoice.Auto || _seen >= SkippedFrames + SampleFrames;

    /// <summary>The median frame time Auto decided from, in seconds (0 before).</summary>
    public float Median { get; private set; }

    /// <summary>Takes one frame's time; true when Auto has just decided.</summary>
    public bool Observe(float frameSeconds)
    {
        if (Decided)
        {
            return false;
        }

        if (_seen >= SkippedFrames)
        {
            _times[_seen - SkippedFrames] = frameSeconds;
        }

        if (++_seen < SkippedFrames + SampleFrames)
        {
            return false;
        }

        Array.Sort(_times);
        Median = _times[SampleFrames / 2];
        _autoLow = Median > SlowFrameSeconds;
        return true;
    }
}
