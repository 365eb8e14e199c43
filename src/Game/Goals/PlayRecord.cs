using Engine.Core;
using Game.Common.Data.Saving;
using Game.Selling;

namespace Game.Goals;

/// <summary>
/// What the player has done in all: time played, customers served and lost, kept in the settings file
/// beside the goals (never in the save), for the panel that marks the restaurant complete. Counted from
/// the game's events; the time is written every few seconds and reaches the disk with the settings' next flush.
/// </summary>
public sealed class PlayRecord : Component
{
    public const string ServedKey = "record.served";
    public const string LostKey = "record.lost";
    public const string SecondsKey = "record.seconds";

    private const float WriteEverySeconds = 5;

    private readonly Action<ClientAI, float> _onPaid;
    private readonly Action<ClientAI> _onLost;
    private float _unwritten;

    public PlayRecord()
    {
        _onPaid = (_, _) => GameSettings.SetInt(ServedKey, Served + 1);
        _onLost = _ => GameSettings.SetInt(LostKey, Lost + 1);
    }

    public int Served => GameSettings.GetInt(ServedKey, 0);

    public int Lost => GameSettings.GetInt(LostKey, 0);

    /// <summary>Seconds played, in this and earlier runs.</summary>
    public float Seconds => GameSettings.GetFloat(SecondsKey, 0) + _unwritten;

    protected override void Awake()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.Events.CustomerPaid += _onPaid;
            manager.Events.CustomerLeftAngry += _onLost;
        }
    }

    protected override void Update()
    {
        _unwritten += Time.DeltaTime;
        if (_unwritten >= WriteEverySeconds)
        {
            GameSettings.SetFloat(SecondsKey, GameSettings.GetFloat(SecondsKey, 0) + _unwritten);
            _unwritten = 0;
        }
    }
}
