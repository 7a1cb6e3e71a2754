using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer;

/// <summary>
/// Presses named widgets one after another, a second of game time apart, across scene loads: a developer's
/// way to open menus for screenshots and checks from the command line (<c>--press</c>). The one name
/// "list" instead prints, for each scene the run comes to, the names of the widgets there are to press.
/// </summary>
public sealed class ScriptedPresses : Component
{
    public const float Interval = 1f;
    public const string ListWord = "list";

    private readonly Queue<string> names = new();
    private float wait = Interval;
    private bool listing;
    private string listedScene = "";

    public static void Attach(GameRuntime runtime, IReadOnlyList<string> widgetNames)
    {
        SceneObject holder = runtime.CreateObject("Scripted Presses");
        var presses = holder.AddComponent<ScriptedPresses>();
        presses.listing = widgetNames is [ListWord];
        if (!presses.listing)
            foreach (string name in widgetNames) presses.names.Enqueue(name);
        runtime.KeepAcrossScenes(holder);
    }

    protected override void OnFrame()
    {
        if (listing)
        {
            ListWidgets();
            return;
        }
        if (names.Count == 0) return;
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0f) return;
        wait = Interval;
        string name = names.Dequeue();
        if (Find(name)?.GetComponent<Selectable>() is { } widget && widget.IsInteractable())
        {
            widget.Submit();
            Log.Info($"Pressed {name}.");
        }
        else
        {
            Log.Warning($"--press: no active widget named '{name}' to press.");
        }
    }

    /// <summary>Every widget of the scene that takes a press, shown or hidden (a press may first have to open its window).</summary>
    private void ListWidgets()
    {
        string scene = Runtime.Scenes.ActiveSceneName;
        if (scene == listedScene) return;
        listedScene = scene;
        IEnumerable<string> widgets = Runtime.AllObjects().Where(o => o.GetComponent<Selectable>() is not null).Select(o => o.name).Distinct().Order();
        Console.WriteLine($"Widgets to press in {scene}: {string.Join(", ", widgets)}");
    }
}
