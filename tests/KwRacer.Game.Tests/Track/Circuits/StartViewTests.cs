using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.RoadAndTerrain;
using KwRacer.Game.Content.Scenery;

namespace KwRacer.Game.Tests.Track.Circuits;

public class StartViewTests
{
    /// <summary>
    /// From the chase camera's place behind the pole car (6 m back, 2 m up), the underside of the gantry's beam
    /// rises well inside the upper half of the 60° view, so the start view shows the whole gantry, not two legs
    /// climbing out of the top of the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(BuiltPlaces.CircuitNames), MemberType = typeof(BuiltPlaces))]
    public void ThePoleChaseViewSeesTheWholeGantry(string race)
    {
        CircuitGeometry circuit = BuiltPlaces.Circuit(race);
        SceneryItem gantry = circuit.Scenery.Items.Single(item => item.Kind == SceneryKind.Gantry);
        GridSlot pole = circuit.Track.Grid[0];
        Vec3 forward = pole.Rotation * Vec3.forward;
        Vec3 eye = pole.Position - forward * 6f + Vec3.up * 2f;
        Vec3 beamUnderside = gantry.ToWorld(new Vec3(0f, gantry.Size.y - GantryModel.BeamHeight, 0f));
        Vec3 toBeam = beamUnderside - eye;
        float ahead = Vec3.Dot(toBeam, forward);
        float elevation = MathF.Atan2(toBeam.y, ahead) * MathUtil.Rad2Deg;
        Assert.True(ahead > 0f && elevation < 18f, $"{race}: the beam is {ahead:0.0} m ahead at {elevation:0.0}° up");
    }
}
