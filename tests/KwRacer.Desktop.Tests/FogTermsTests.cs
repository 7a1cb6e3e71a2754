/*
 * Checks that the four numbers FogTerms.For derives from the settings give the right fog in one
 * formula shared by the fog modes. Shade works that formula out on the CPU, so no window is
 * needed, but it has to be kept equal to the shader by hand.
 */
using System.Numerics;
using KwRacer.Desktop.Rendering;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Tests;

public class FogTermsTests
{
    [Theory]
    [InlineData(FogMode.Linear, 0f)]
    [InlineData(FogMode.Linear, 30f)]
    [InlineData(FogMode.Linear, 200f)]
    [InlineData(FogMode.Linear, 900f)]
    [InlineData(FogMode.Exponential, 10f)]
    [InlineData(FogMode.Exponential, 400f)]
    [InlineData(FogMode.ExponentialSquared, 10f)]
    [InlineData(FogMode.ExponentialSquared, 400f)]
    [InlineData(FogMode.ExponentialSquared, 1500f)]
    public void TheShadersFormulaGivesEachModesFog(FogMode mode, float distance)
    {
        var settings = new RenderSettings { fog = true, fogMode = mode, fogDensity = 0.0025f, fogStartDistance = 50f, fogEndDistance = 600f };
        // Worked from each mode's own definition, apart from FogTerms: linear fog at 200 is (200 -
        // 50) / 550, about 0.27, while 0 clamps to 0 and 900 to 1.
        float expected = mode switch
        {
            FogMode.Linear => Math.Clamp((distance - 50f) / 550f, 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-0.0025f * distance),
            _ => 1f - MathF.Exp(-MathF.Pow(0.0025f * distance, 2f)),
        };
        Assert.Equal(expected, Shade(FogTerms.For(settings), distance), 4);
    }

    [Fact]
    public void NoFogIsNoFogAtAnyDistance()
    {
        var settings = new RenderSettings { fog = false, fogDensity = 0.01f };
        Assert.Equal(0f, Shade(FogTerms.For(settings), 5000f));
    }

    /// <summary>The lit fragment program's fogAmount, term for term.</summary>
    private static float Shade(Vector4 terms, float d)
    {
        float k = terms.Z * d;
        // W picks the exponent: 0 leaves k, 1 turns it into k * k. As the base is 2 and not e, Z
        // must carry the density already rescaled.
        float dense = 1f - MathF.Pow(2f, -(k + (k * k - k) * terms.W));
        // The larger half wins, so the terms a mode does not use must make their half come out as
        // 0.
        return MathF.Max(Math.Clamp(d * terms.X + terms.Y, 0f, 1f), dense);
    }
}
