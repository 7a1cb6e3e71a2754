using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests.UI;

/// <summary>A headless runtime with a canvas and an event system, driven one frame at a time by scripted input.</summary>
internal sealed class UiHarness
{
    private readonly ScriptedInput script = new();
    private int frame;

    public UiHarness(float screenWidth = 1920f, float screenHeight = 1080f)
    {
        Host = TestHosts.Headless();
        Host.UseScript(script);
        Runtime.Input.SetScreenSize(new Vec2(screenWidth, screenHeight));
        Events = UiBuilder.EventSystem(Runtime);
        Canvas = UiBuilder.Canvas(Runtime, "Canvas");
    }

    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public UiEventSystem Events { get; }

    /// <summary>Runs one frame, applying the change to the input state at its start.</summary>
    public void Frame(Action<InputState>? change = null)
    {
        frame++;
        if (change is not null) script.At(frame, change);
        Host.Step(1);
    }

    public void MoveTo(float x, float y) => Frame(s => s.SetPointer(new Vec2(x, y)));

    public void Press(float x, float y) => Frame(s =>
    {
        s.SetPointer(new Vec2(x, y));
        s.SetKey(KeyCode.Mouse0, true);
    });

    public void Release(float x, float y) => Frame(s =>
    {
        s.SetPointer(new Vec2(x, y));
        s.SetKey(KeyCode.Mouse0, false);
    });

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Touch(int finger, float x, float y, TouchPhase phase) =>
        Frame(s => s.SetTouches(new[] { new Touch(finger, new Vec2(x, y), phase) }));

    public void Tap(KeyCode key)
    {
        Frame(s => s.SetKey(key, true));
        Frame(s => s.SetKey(key, false));
    }

    public void Type(string text) => Frame(s =>
    {
        foreach (char c in text) s.AddTypedCharacter(c);
    });

    /// <summary>A button at the top-left anchor that records its clicks into the journal.</summary>
    public Button Button(string name, float x, float y, float width, float height, List<string>? clicks = null, Component? parent = null) =>
        UiBuilder.Button(parent ?? Canvas, name, Anchors.TopLeft, new Vec2(x, y), new Vec2(width, height), name, () => clicks?.Add(name));
}
