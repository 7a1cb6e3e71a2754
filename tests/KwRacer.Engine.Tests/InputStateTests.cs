using KwRacer.Engine;

namespace KwRacer.Engine.Tests;

public class InputStateTests
{
    [Fact]
    public void DeltaAxesAreNeitherClampedNorSmoothedWhileNamedAxesAre()
    {
        HeadlessHost host = HeadlessHost.ForTests(frameTime: 0.1f);
        host.UseScript(new ScriptedInput()
            .At(1, s => s.SetDeltaAxis("Mouse X", 4.5f))
            .At(1, s => s.SetAxis("Horizontal", 2f))
            .At(2, s => s.SetDeltaAxis("Mouse X", 0f)));
        InputState input = host.Runtime.Input;

        host.Step(1);
        Assert.Equal(4.5f, input.GetAxis("Mouse X"));
        Assert.Equal(4.5f, input.GetAxisRaw("Mouse X"));
        Assert.Equal(1f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.3f, input.GetAxis("Horizontal"), 4);

        host.Step(1);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
    }
}
