/*
 * Drives the rig's car at full throttle for 25 seconds and then with the footbrake for 6, writing
 * a line of speed, gear, torque and front-wheel readings every 15 steps. It asserts nothing, so it
 * fails only if something throws, and its value is the trace in the test output.
 */
using KwRacer.Engine;
using KwRacer.Game;
using Xunit.Abstractions;

namespace KwRacer.Game.Tests;

public sealed class ProbeTests : ProfileFixture
{
    private readonly ITestOutputHelper output;
    public ProbeTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void Probe()
    {
        var rig = new DriveRig();
        rig.Driver.accel = 1f;
        for (int f = 0; f < 60 * 25; f++)
        {
            // Stepping comes before sampling, so the line marked t=0.00 shows the state after one
            // step. Times assume 60 steps a second: f = 15 prints 0.25.
            rig.Host.Step(1);
            if (f % 15 == 0)
            {
                rig.Controller.m_WheelColliders[0].GetGroundHit(out WheelHit h);
                output.WriteLine($"t={f / 60f:0.00} v={rig.Speed:0.0} fwd={rig.ForwardSpeed:0.0} mph={rig.Controller.CurrentSpeed:0} gear={rig.Controller.currentGear} text={rig.GearText.text} torque={rig.Controller.currentTorque:0} slip={h.forwardSlip:0.00} rpm={rig.Controller.m_WheelColliders[0].rpm:0} y={rig.Car.transform.Position.y:0.00}");
            }
        }
        // The same car carries its speed into this phase, while t restarts at zero.
        rig.Driver.accel = 0; rig.Driver.footbrake = -1;
        for (int f = 0; f < 60 * 6; f++)
        {
            rig.Host.Step(1);
            if (f % 15 == 0)
            {
                rig.Controller.m_WheelColliders[0].GetGroundHit(out WheelHit h);
                output.WriteLine($"BRAKE t={f / 60f:0.00} v={rig.Speed:0.0} fwd={rig.ForwardSpeed:0.0} rev={rig.Controller.reversing} brakeT={rig.Controller.m_WheelColliders[0].brakeTorque:0} motor={rig.Controller.m_WheelColliders[0].motorTorque:0} slip={h.forwardSlip:0.00} rpm={rig.Controller.m_WheelColliders[0].rpm:0}");
            }
        }
    }
}
