/*
 * Reads the saved game mode once, on the first tick, and from it sets which of the scene's objects
 * are active; the spawn point markers are hidden in either mode.
 */
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>Starts an open-world scene by the saved game mode: single player wakes the open-world manager.</summary>
public sealed class KW_LevelManager : Component
{
    public string gameMode = "";
    public SceneObject? openWorldManager;
    public SceneObject? pauseText;
    public SceneObject? restartButton;
    public SceneObject[] spawnPointMesh = Array.Empty<SceneObject>();

    protected override void OnFirstTick()
    {
        gameMode = KWS_ProfileStore.GetGameMode();
        if (gameMode == GameModes.SinglePlayer)
        {
            openWorldManager?.SetActive(true);
        }
        else
        {
            // Outside single player the manager object is not woken here, and the pause text and
            // restart button are hidden.
            pauseText?.SetActive(false);
            restartButton?.SetActive(false);
        }
        foreach (SceneObject marker in spawnPointMesh) marker.SetActive(false);
    }

    public void DisableLoadingImage() { }
}
