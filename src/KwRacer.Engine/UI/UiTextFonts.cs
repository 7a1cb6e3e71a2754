using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>
/// Every text under a runtime's active canvases, shown or hidden, as the weight and pixel size it is drawn at
/// on a screen: what a back end must have ready so that a text that shows later (a countdown number, a results
/// panel) never waits for its font in the frame it first appears.
/// </summary>
public static class UiTextFonts
{
    /// <summary>How many canvases are active; a back end looks for new texts when it changes.</summary>
    public static int CanvasCount(GameRuntime runtime) => runtime.Ui.canvases.Count;

    public static void Collect(GameRuntime runtime, Vec2 screenSize, ISet<(bool bold, float pixelSize)> fonts)
    {
        List<Canvas> canvases = runtime.Ui.canvases;
        for (int i = 0; i < canvases.Count; i++)
            Walk(canvases[i].transform, canvases[i].ScaleFor(screenSize), fonts, isRoot: true);
    }

    private static void Walk(Transform node, float scale, ISet<(bool bold, float pixelSize)> fonts, bool isRoot)
    {
        SceneObject obj = node.sceneObject;
        // A canvas inside another is collected on its own, at its own scale.
        if (!isRoot && obj.GetComponent<Canvas>() is not null) return;
        if (obj.GetComponent<Text>() is { } text) fonts.Add((text.bold, text.fontSize * scale));
        IReadOnlyList<Transform> children = node.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], scale, fonts, isRoot: false);
    }
}
