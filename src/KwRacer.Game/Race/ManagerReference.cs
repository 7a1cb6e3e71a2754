using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Track;

namespace KwRacer.Game.Race;

/// <summary>The race manager's references to the scene's cameras, HUD and results widgets.</summary>
[Serializable]
public sealed class ManagerReference
{
    public SceneObject? managerCamera;
    public SceneObject? nextLevelButton;
    public SceneObject? cameraSwitchButton;
    public SceneObject? pauseButton;
    public SceneObject? miniMap;
    public SceneObject? miniMapBorder;
    public KW_WaypointCircuit? waypointCircut;
    public Text?[] positionText = Array.Empty<Text?>();
    public UiRect?[] positionObject = Array.Empty<UiRect?>();
    public Vec2[] displayPositions = Array.Empty<Vec2>();
    public Text? playerPositionText;
    public Text? playerLapText;
    public Text? timerText;
    public Text? completeTime;
    public Text? finalStanding;
    public Text? rewardText;
    /// <summary>The screen the race opens behind; the countdown and the pause wait until it has gone.</summary>
    public SceneObject? loadingScreen;
}
