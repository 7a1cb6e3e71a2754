using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Game.Content.Circuits;
using KwRacer.Game.Scenes;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class SceneLookTests : ProfileFixture
{
    [Theory]
    [InlineData(50f, 210f)]
    [InlineData(22f, 160f)]
    public void TheSunShinesDownFromWhereTheThemePutsIt(float elevation, float bearing)
    {
        HeadlessHost host = TestHosts.Headless();
        var theme = new CircuitTheme { SunDirection = CircuitTheme.SunFrom(elevation, bearing) };
        SceneKit.ApplyTheme(host.Runtime, theme);
        Vec3 shining = host.Runtime.Rendering.Sun!.Direction;
        Assert.True(shining.y < 0f, $"the sunlight travels upwards: {shining}");
        Assert.True(Vec3.Dot(shining, theme.SunDirection) > 0.999f);
        // Light from the bearing travels away from it: a sun in the south-west lights the ground towards the north-east.
        float bearingOfTravel = MathF.Atan2(shining.x, shining.z) * MathUtil.Rad2Deg;
        Assert.Equal((bearing + 180f) % 360f, (bearingOfTravel + 360f) % 360f, 1);
    }

    /// <summary>The far horizon's silhouettes are built only for a runtime that draws.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheHorizonIsBuiltOnlyWhereItIsDrawn(bool headless)
    {
        HeadlessHost host = TestHosts.Headless();
        host.Runtime.Headless = headless;
        SceneKit.ApplyTheme(host.Runtime, CircuitDesigns.All[0].Theme);
        Assert.Equal(headless, host.Runtime.Rendering.Settings.horizon is null);
    }
}
