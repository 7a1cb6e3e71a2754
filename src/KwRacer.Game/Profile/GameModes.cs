namespace KwRacer.Game.Profile;

/// <summary>The saved "Game Mode" values: whether the next drive is the player's own or a network game.</summary>
public static class GameModes
{
    public const string SinglePlayer = "SINGLE PLAYER";
    public const string Multiplayer = "MULTIPLAYER";
}
