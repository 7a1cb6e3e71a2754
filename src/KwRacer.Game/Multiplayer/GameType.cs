namespace KwRacer.Game.Multiplayer;

/// <summary>What a network game is: driving freely together, or racing on a circuit.</summary>
public enum GameType
{
    FreeRoam = 0,
    Race = 1,
}
