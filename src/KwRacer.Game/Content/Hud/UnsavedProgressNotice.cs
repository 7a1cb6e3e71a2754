using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Content.Hud;

/// <summary>
/// Tells the player, on the screen where the game first saves something, that the profile cannot be written
/// and progress will not be saved. Shown once per game, for a few seconds, over whichever scene is up.
/// </summary>
public sealed class UnsavedProgressNotice : Component
{
    public const string ObjectName = "Unsaved Progress Notice";
    public const string PanelName = "Unsaved Progress Panel";
    /// <summary>Real seconds the notice stays up, so a paused game still takes it down.</summary>
    public const float ShowSeconds = 6f;

    private Image? panel;
    private Text? message;
    private float hideAt = float.PositiveInfinity;

    /// <summary>Adds the hidden notice to a runtime, kept across scene loads.</summary>
    public static UnsavedProgressNotice Attach(GameRuntime runtime)
    {
        Canvas canvas = UiBuilder.Canvas(runtime, ObjectName, sortOrder: 1000);
        runtime.KeepAcrossScenes(canvas.sceneObject);
        Image panel = UiBuilder.Panel(canvas, PanelName, Anchors.BottomCenter, new Vec2(0f, -150f), new Vec2(1500f, 80f), new Rgba(0.05f, 0.05f, 0.07f, 0.85f));
        Text message = UiBuilder.Text(panel, "Unsaved Progress Text", Anchors.Stretch, Vec2.zero, new Vec2(-40f, 0f), "", 30f,
            TextAlign.MiddleCenter, UiPalette.Accent);
        panel.sceneObject.SetActive(false);
        var notice = canvas.sceneObject.AddComponent<UnsavedProgressNotice>();
        notice.panel = panel;
        notice.message = message;
        return notice;
    }

    protected override void OnCreate() => Preferences.UnsavedWrite += Show;

    protected override void OnDestroyed() => Preferences.UnsavedWrite -= Show;

    protected override void OnFrame()
    {
        if (Time.UnscaledTime < hideAt) return;
        panel!.sceneObject.SetActive(false);
        hideAt = float.PositiveInfinity;
    }

    private void Show(PreferenceStore store)
    {
        if (store != Runtime.Profile) return;
        message!.text = $"Progress is not being saved: the profile {store.FilePath} cannot be written.";
        panel!.sceneObject.SetActive(true);
        hideAt = Time.UnscaledTime + ShowSeconds;
    }
}
