using Engine.Core;

namespace Game;

/// <summary>
/// Our stand-in for a store publisher's SDK: the game only ever initialises it, once, when the manager
/// is created.
/// </summary>
public sealed class PublishingSdk
{
    public const string InitialisedMessage = "[Publishing] SDK initialised";

    public bool IsInitialized { get; private set; }

    public void Initialize(Log log)
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        log.Info(InitialisedMessage);
    }
}
