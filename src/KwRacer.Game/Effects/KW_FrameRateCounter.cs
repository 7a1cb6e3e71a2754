using System.Globalization;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Effects;

/// <summary>Shows the average frame rate every <see cref="updateInterval"/> seconds, when the debug catalogue asks for it.</summary>
public sealed class KW_FrameRateCounter : Component
{
    public float updateInterval = 0.5f;
    public Text? uiText;
    public float accum;
    public int frames;
    public float timeleft;

    protected override void OnFirstTick()
    {
        if (!(KWS_ProfileStore.debugData?.fpsCounter ?? false))
        {
            // At once, not after the frame: this frame's count would otherwise overwrite the authored text.
            Runtime.DestroyNow(this);
            return;
        }
        timeleft = updateInterval;
        uiText?.sceneObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // A paused game has no frame time to divide by.
        if (dt <= 0f) return;
        timeleft -= dt;
        accum += Time.TimeScale / dt;
        frames++;
        if (timeleft > 0f) return;
        if (uiText is not null) uiText.text = (accum / frames).ToString("F2", CultureInfo.InvariantCulture) + " - FPS";
        accum = 0f;
        frames = 0;
        timeleft = updateInterval;
    }
}
