using KwRacer.Game.Content.Circuits;

namespace KwRacer.Game.Content.OpenWorld;

/// <summary>An open world scene: the scene name it loads under, its blueprint and its look.</summary>
public sealed class OpenWorldDesign
{
    public OpenWorldDesign(string sceneName, OpenWorldBlueprint blueprint, CircuitTheme theme)
    {
        SceneName = sceneName;
        Blueprint = blueprint;
        Theme = theme;
    }

    public string SceneName { get; }
    public OpenWorldBlueprint Blueprint { get; }
    public CircuitTheme Theme { get; }
}
