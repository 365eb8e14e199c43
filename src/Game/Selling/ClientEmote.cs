namespace Game.Selling;

/// <summary>The faces a customer can show.</summary>
public enum ClientEmote
{
    Happy = 0,
    Sad = 1,
    Angry = 2,
}
