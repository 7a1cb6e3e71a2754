/*
 * Checks that a player's car that cannot drive on returns to the waypoint it passed last, by
 * itself, by key or from the pause menu. PlayerPastWaypointThree runs a one-car race to its start
 * and reports three waypoints, which makes index 2 the place of return. The tests then move the
 * rigid body elsewhere and let the host run, so a return shows as a short distance to that
 * waypoint.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Engine.UI;
using KwRacer.Game.Content;
using KwRacer.Game.Race;

namespace KwRacer.Game.Tests.Race;

public sealed class StrandedCarTests : ProfileFixture
{
    /// <summary>
    /// The first two must lead to a return; the third is the control case, a car that stands still
    /// but could drive on.
    /// </summary>
    public enum Strand { OnItsRoof, OnTheBarrier, ParkedOnTheRoad }

    /// <summary>The player's car in race 0, released, having passed the first three waypoints.</summary>
    private static (RaceHarness race, Rigidbody car) PlayerPastWaypointThree(ScriptedInput? script = null)
    {
        // Only the count of waypoints moves on here; the car itself still stands where the start
        // left it. A script is attached before the run to the start.
        var race = new RaceHarness(0, racers: 1);
        if (script is not null) race.Host.UseScript(script);
        race.RunToStart();
        for (int k = 1; k <= 3; k++) race.Manager.ChangeTarget(0, k);
        return (race, race.Manager.racerInfo[0].rbody!);
    }

    /// <summary>A point on the barrier beside a waypoint, found by looking down onto it from outside the road.</summary>
    private static Vec3 BarrierTop(GameRuntime runtime, Transform waypoint)
    {
        // The waypoint's trigger box serves as the measure of the road's width. The search goes
        // along the waypoint's right from 2 m inside that edge to just under 6 m outside: a box 20
        // m wide is searched from 8 m to 15.75 m.
        float halfWidth = waypoint.sceneObject.GetComponent<BoxCollider>()!.size.x * 0.5f;
        for (float out_ = halfWidth - 2f; out_ < halfWidth + 6f; out_ += 0.25f)
        {
            Vec3 above = waypoint.Position + waypoint.Right * out_ + Vec3.up * 10f;
            // The ray sees only the barrier layer, so road or ground under the point does not
            // count as a hit.
            if (runtime.Physics.Raycast(above, Vec3.down, 20f, 1 << GameLayers.Barrier, out RaycastHit hit)) return hit.point;
        }
        // Failing here keeps a circuit without a barrier from passing as a car placed on one.
        throw new InvalidOperationException("no barrier beside the waypoint");
    }

    [Theory]
    [InlineData(Strand.OnItsRoof, true)]
    [InlineData(Strand.OnTheBarrier, true)]
    [InlineData(Strand.ParkedOnTheRoad, false)]
    public void ACarThatCannotDriveOnIsPutBackOnTheRoadFacingTheRoute(Strand strand, bool putBack)
    {
        var (race, car) = PlayerPastWaypointThree();
        Transform[] waypoints = race.Manager.Waypoints!.Select(w => w!).ToArray();
        // Index 4 lies two waypoints beyond the last one passed, so a car that was put back is
        // easily told from one left where it was.
        Transform stranded = waypoints[4];
        Quat along = Quat.LookRotation(stranded.Forward);
        (Vec3 at, Quat pose) = strand switch
        {
            Strand.OnItsRoof => (stranded.Position + stranded.Right * 2f + Vec3.up * 1.5f, along * Quat.Euler(0f, 0f, 180f)),
            Strand.OnTheBarrier => (BarrierTop(race.Runtime, stranded) + Vec3.up * 0.3f, along * Quat.Euler(0f, 90f, 0f)),
            _ => (stranded.Position + Vec3.up * 0.3f, along),
        };
        car.position = at;
        car.rotation = pose;
        // Speeds are cleared so that the car starts from rest in its new pose and does not slide
        // or spin out of it.
        car.velocity = Vec3.zero;
        car.angularVelocity = Vec3.zero;
        race.Host.RunFor(6f);

        Vec3 position = car.transform.Position;
        float fromLastPassed = Vec3.Distance(position, waypoints[2].Position);
        if (!putBack)
        {
            // The parked car must be left alone, so it has to remain well away from waypoint index
            // 2 after the same six seconds.
            Assert.True(fromLastPassed > 20f, $"a car parked on the road was moved to {position}");
            return;
        }
        Assert.True(fromLastPassed < 2f, $"the car is {fromLastPassed:0.0} m from the waypoint it passed last, at {position}");
        // Upright within about 18 degrees, as the cosine of 18 degrees is 0.95. The same limit
        // below holds the heading to the route's direction at waypoint index 2.
        Assert.True(car.transform.Up.y > 0.95f, $"the car was left leaning, up = {car.transform.Up}");
        Assert.True(race.Runtime.Physics.Raycast(position + Vec3.up, Vec3.down, 3f, 1 << GameLayers.Road, out _), "the car is not on the road");
        var circuit = race.Manager.managerReference.waypointCircut!;
        Vec3 route = circuit.GetRoutePoint(circuit.distances![2]).direction;
        Assert.True(Vec3.Dot(car.transform.Forward, route) > 0.95f, "the car does not face along the route");
    }

    [Fact]
    public void TheResetKeyPutsThePlayerBackAtOnceAndThePauseMenuOffersIt()
    {
        var script = new ScriptedInput();
        var (race, car) = PlayerPastWaypointThree(script);
        Transform[] waypoints = race.Manager.Waypoints!.Select(w => w!).ToArray();
        car.position = waypoints[5].Position + Vec3.up * 0.3f;
        race.Host.Step(5);
        // The tap is set for the coming frame, counted from the runtime's own frame number,
        // because the run to the start has already used up many frames.
        script.Tap(race.Runtime.Time.FrameCount + 1, Profile.KWS_ProfileStore.inputData!.resetKey);
        race.Host.Step(3);
        Assert.True(Vec3.Distance(car.transform.Position, waypoints[2].Position) < 1f, "the reset key did not put the car back");

        car.position = waypoints[5].Position + Vec3.up * 0.3f;
        race.Host.Step(5);
        var pause = race.Runtime.FindFirst<KW_PauseGame>()!;
        pause.PauseButton();
        Button reset = race.Runtime.Find("Reset Button")!.GetComponent<Button>()!;
        Assert.True(reset.IsInteractable());
        reset.Submit();
        // No frame is stepped after Submit, so the click itself has to end the pause and move the
        // car.
        Assert.False(pause.gamePaused);
        Assert.True(Vec3.Distance(car.transform.Position, waypoints[2].Position) < 1f, "the pause menu's reset did not put the car back");
    }
}
