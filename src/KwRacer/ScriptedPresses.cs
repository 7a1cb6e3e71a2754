using KwRacer.Engine;

namespace KwRacer;

/// <summary>
/// Presses named widgets one after another, a second of game time apart, across scene loads: a developer's
/// way to open menus for screenshots and checks from the command line (<c>--press</c>).
/// </summary>
public sealed class ScriptedPresses : Component
{
    public const float Interval = 1f;

    private readonly Queue<string> names = new();
    private float wait = Interval;

    public static void Attach(GameRuntime runtime, IEnumerable<string> widgetNames)
    {
        SceneObject holder = runtime.CreateObject("Scripted Presses");
        var presses = holder.AddComponent<ScriptedPresses>();
        foreach (string name in widgetNames) presses.names.Enqueue(name);
        runtime.KeepAcrossScenes(holder);
    }

    protected override void OnFrame()
    {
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
}
