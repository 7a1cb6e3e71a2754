/*
 * Builds the horizon ring of each circuit setting and of the open world and checks its shape
 * vertex by vertex. Settings supplies the names and ThemeOf turns a name back into its theme, so a
 * design added to CircuitDesigns.All is tested without a change here. The ring is held to unit
 * radius, which makes a vertex's height the tangent of its elevation angle.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Content.OpenWorld;

namespace KwRacer.Game.Tests.Track.Circuits;

/// <summary>The silhouettes round each setting's horizon.</summary>
public class HorizonTests
{
    public static TheoryData<string> Settings()
    {
        var names = new TheoryData<string>();
        foreach (CircuitDesign design in CircuitDesigns.All) names.Add(design.RaceName);
        names.Add(CircuitHillsWorld.SceneName);
        return names;
    }

    private static CircuitTheme ThemeOf(string name) =>
        name == CircuitHillsWorld.SceneName ? CircuitHillsWorld.Design.Theme : CircuitDesigns.All.Single(d => d.RaceName == name).Theme;

    [Theory]
    [MemberData(nameof(Settings))]
    public void EverySettingRingsItsHorizonWithSilhouettesThatRiseAndFallFromBelowIt(string name)
    {
        CircuitTheme theme = ThemeOf(name);
        Mesh ring = HorizonBuilder.Build(theme)!;
        float highest = MathF.Tan(theme.Horizon.HighestDegrees * MathUtil.Deg2Rad);
        var heights = new List<float>();
        var headings = new HashSet<int>();
        foreach (Vec3 v in ring.vertices)
        {
            Assert.InRange(v.y, HorizonBuilder.Foot - 1e-4f, highest + 1e-4f);
            Assert.InRange(MathF.Sqrt(v.x * v.x + v.z * v.z), 0.999f, 1.001f);
            // Puts the vertex in a ten-degree sector; heading 0 lands at about 18. All 36 must be
            // filled, so a ring with an empty sector fails.
            headings.Add((int)MathF.Floor((MathF.Atan2(v.x, v.z) + MathF.PI) / MathF.Tau * 36f));
            // Leaves out the foot below the horizon, which would otherwise meet the low-silhouette
            // check by itself.
            if (v.y > 0f) heights.Add(v.y);
        }
        Assert.Equal(36, headings.Count);
        Assert.Contains(ring.vertices, v => v.y <= HorizonBuilder.Foot + 1e-4f);
        // Not a flat band: the silhouettes reach well up in places and stay low in others.
        Assert.True(heights.Max() > 0.6f * highest, $"{name}: the highest silhouette rises only to {heights.Max()} of {highest}");
        Assert.True(heights.Min() < 0.4f * highest, $"{name}: the lowest silhouette stands at {heights.Min()} of {highest}");
        if (theme.Horizon.Kind == HorizonKind.Skyline)
            Assert.Contains(ring.colors, c => (c.r + c.g + c.b) / 3f > HorizonBuilder.LitWindow * 0.75f);
    }
}
