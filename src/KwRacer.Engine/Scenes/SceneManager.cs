using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;

namespace KwRacer.Engine.Scenes;

/// <summary>
/// Scene builders registered by name. Loading replaces the running scene at the end of the current frame:
/// the old scene's objects are destroyed (objects kept across scenes survive), the scene clock restarts,
/// the builder creates the new scene, and <see cref="SceneLoaded"/> is raised.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime runtime;
    private readonly Dictionary<string, Action<GameRuntime>> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneManager(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The running scene's name; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised with the scene's name after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    public IEnumerable<string> Names => builders.Keys;

    public bool Exists(string sceneName) => builders.ContainsKey(sceneName);

    public void Register(string sceneName, Action<GameRuntime> build)
    {
        if (string.IsNullOrWhiteSpace(sceneName)) throw new ArgumentException("A scene needs a name.", nameof(sceneName));
        builders[sceneName] = build;
    }

    /// <summary>Asks for a scene to replace the running one after this frame; an unknown name is logged and changes nothing.</summary>
    public bool LoadScene(string sceneName)
    {
        if (!builders.ContainsKey(sceneName))
        {
            Log.Error($"Scene '{sceneName}' couldn't be loaded because it is not a scene of this game.");
            return false;
        }
        pending = sceneName;
        return true;
    }

    /// <summary>Loads the running scene again from its builder.</summary>
    public bool ReloadScene() => ActiveSceneName.Length > 0 && LoadScene(ActiveSceneName);

    /// <summary>Replaces the scene at once; for hosts starting the game, not for game code in the middle of a frame.</summary>
    public bool LoadSceneNow(string sceneName)
    {
        if (!LoadScene(sceneName)) return false;
        CompletePendingLoad();
        return true;
    }

    internal void CompletePendingLoad()
    {
        if (pending is null) return;
        string sceneName = pending;
        pending = null;
        runtime.MakeCurrent();
        runtime.ClearScene();
        runtime.Rendering.ResetSettings();
        ActiveSceneName = sceneName;
        runtime.Time.MarkSceneStart();
        builders[sceneName](runtime);
        runtime.AttachBuiltPhysics();
        SceneLoaded?.Invoke(sceneName);
    }
}
