using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>Debug switches; only the frame-rate counter switch is read while the game runs.</summary>
public sealed class DebugData : DataAsset
{
    public bool launchWindow;
    public string tutorialURL = "";
    public string documentationURL = "";
    public string supportURL = "";
    public string projectVersion = "";
    public bool fpsCounter;
}
