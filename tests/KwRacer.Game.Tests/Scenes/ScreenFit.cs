using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Tests;

/// <summary>
/// Measures what a screen shows at a window size: every widget that draws must lie inside the window, and
/// the blocks of the screen (the outermost widgets that are not full-screen: panels, windows, buttons of a
/// bar, texts on their own) must not overlap one another. A full-screen shade starts a layer of its own,
/// since a question or the pause panel covers what lies under it on purpose; blocks are compared within
/// their layer, across canvases.
/// </summary>
internal static class ScreenFit
{
    /// <summary>The windows every screen is laid out for: 4:3 small and large, 16:10, 16:9 and 21:9.</summary>
    public static readonly Vec2[] Windows = { new(800f, 600f), new(1024f, 768f), new(1280f, 800f), new(1920f, 1080f), new(3440f, 1440f) };

    public static TheoryData<int, int> WindowData()
    {
        var data = new TheoryData<int, int>();
        foreach (Vec2 window in Windows) data.Add((int)window.x, (int)window.y);
        return data;
    }

    private readonly record struct Block(SceneObject? Layer, SceneObject Widget, Rect Rect);

    /// <summary>What is wrong with the screen shown now, one line each; empty when it fits.</summary>
    public static List<string> Problems(GameRuntime runtime, string screen)
    {
        Vec2 size = runtime.Input.ScreenSize;
        var window = new Rect(0f, 0f, size.x, size.y);
        var problems = new List<string>();
        var blocks = new List<Block>();
        foreach (Canvas canvas in runtime.FindAll<Canvas>())
            if (canvas.IsActiveAndEnabled) Walk(canvas.sceneObject, isRoot: true, layer: null, inBlock: false);

        for (int i = 0; i < blocks.Count; i++)
            for (int j = i + 1; j < blocks.Count; j++)
            {
                Block a = blocks[i], b = blocks[j];
                if (a.Layer != b.Layer) continue;
                Rect overlap = Rect.Intersect(a.Rect, b.Rect);
                if (overlap.width > 1f && overlap.height > 1f)
                    problems.Add($"{screen} at {size.x}x{size.y}: {PathOf(a.Widget)} {a.Rect} overlaps {PathOf(b.Widget)} {b.Rect}");
            }
        return problems;

        void Walk(SceneObject obj, bool isRoot, SceneObject? layer, bool inBlock)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<CanvasGroup>() is { alpha: <= 0f }) return;
            if (!isRoot && obj.GetComponent<Canvas>() is { Enabled: true }) return;
            Rect rect = obj.GetComponent<UiRect>()?.ScreenRect ?? window;
            bool fullScreen = MathF.Abs(rect.x) < 1f && MathF.Abs(rect.y) < 1f && MathF.Abs(rect.width - window.width) < 1f
                && MathF.Abs(rect.height - window.height) < 1f;
            bool draws = Draws(obj);
            if (draws && !Inside(rect, window)) problems.Add($"{screen} at {size.x}x{size.y}: {PathOf(obj)} {rect} lies outside the window");
            if (!inBlock && !fullScreen && ShowsAnything(obj))
            {
                blocks.Add(new Block(layer, obj, rect));
                inBlock = true;
            }
            if (fullScreen && obj.GetComponent<Image>() is { Enabled: true, color.a: > 0.01f }) layer = obj;
            // What a scroll panel holds is clipped to it, so only the panel itself has to fit.
            if (obj.GetComponent<ScrollPanel>() is { Enabled: true }) return;
            foreach (Transform child in obj.transform.Children) Walk(child.sceneObject, isRoot: false, layer, inBlock);
        }
    }

    private static bool Draws(SceneObject obj) =>
        obj.GetComponent<Image>() is { Enabled: true, color.a: > 0.01f } || obj.GetComponent<Text>() is { Enabled: true, text.Length: > 0, color.a: > 0.01f };

    private static bool ShowsAnything(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<CanvasGroup>() is { alpha: <= 0f }) return false;
        if (Draws(obj)) return true;
        foreach (Transform child in obj.transform.Children)
            if (ShowsAnything(child.sceneObject)) return true;
        return false;
    }

    private static bool Inside(Rect rect, Rect window) =>
        rect.x >= window.x - 1f && rect.y >= window.y - 1f && rect.xMax <= window.xMax + 1f && rect.yMax <= window.yMax + 1f;

    private static string PathOf(SceneObject obj) => obj.Parent is { } parent && parent.GetComponent<Canvas>() is null ? PathOf(parent) + "/" + obj.name : obj.name;
}
