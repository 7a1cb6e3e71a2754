using KwRacer.Engine.Hosting;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>Stops or restarts a single-player game (time scale 0 and every sound held, or both back to normal), and its pause key.</summary>
public static class GamePause
{
    /// <remarks>
    /// Resuming lifts the global audio pause, so exactly the sounds that were playing carry on; starting every
    /// audio source instead would set off silent skid loops and finished one-shot sounds. With the sound
    /// switched off in the settings the pause stays, since that is how the game is silenced.
    /// </remarks>
    public static void Apply(GameRuntime runtime, bool paused)
    {
        runtime.Time.TimeScale = paused ? 0f : 1f;
        runtime.Audio.Paused = paused || KWS_ProfileStore.GetAudio() == "OFF";
    }

    /// <summary>Whether the catalogue's pause key or pause joystick button went down this frame.</summary>
    public static bool PauseKeyPressed(GameRuntime runtime) =>
        KWS_ProfileStore.inputData is { } input
        && (runtime.Input.GetKeyDown(input.pauseKey) || runtime.Input.GetKeyDown(input.pauseJoystick));
}
