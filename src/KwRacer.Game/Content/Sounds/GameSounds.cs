using KwRacer.Engine;

namespace KwRacer.Game;

/// <summary>The synthesized effect clips, each made on first use and shared by every car.</summary>
public static class GameSounds
{
    private static AudioClip? skid;

    public static AudioClip Skid => skid ??= EngineSounds.Skid();
}
