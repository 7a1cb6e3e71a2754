/*
 * Runs the frame rate counter for just over half a second with the debug setting on and off: on,
 * it replaces the text with the rate; off, it destroys itself and leaves the text alone.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Effects;
using KwRacer.Game.Profile;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class FrameRateCounterTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();

    public override void Dispose()
    {
        // The debug data is shared by the whole process, so the flag is cleared for the tests that
        // follow.
        KWS_ProfileStore.debugData!.fpsCounter = false;
        base.Dispose();
    }

    [Theory]
    [InlineData(true, "60.00 - FPS")]
    [InlineData(false, "authored")]
    public void TheCounterShowsTheRateOnlyWhenTheDebugCatalogueAsks(bool fpsCounter, string shown)
    {
        KWS_ProfileStore.debugData!.fpsCounter = fpsCounter;
        SceneObject readOut = host.Runtime.CreateObject("FPS Text");
        Text text = readOut.AddComponent<Text>();
        text.text = "authored";
        var counter = readOut.AddComponent<KW_FrameRateCounter>();
        counter.uiText = text;
        host.RunFor(0.55f);
        Assert.Equal(shown, text.text);
        Assert.Equal(!fpsCounter, counter.IsDestroyed);
    }
}
