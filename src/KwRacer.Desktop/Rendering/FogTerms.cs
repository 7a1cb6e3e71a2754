using System.Numerics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// The fog of the render settings as the lit programs take it, so one formula with a single exp2 serves every
/// mode: amount = max(clamp(d·x + y, 0, 1), 1 − 2^−(k or k²)) with k = z·d, squared where w is 1. Linear fog is
/// a scale and offset of distance; the exponential fogs a density in base 2 (e^−x = 2^−(x·log2 e)); the terms a
/// mode does not use are 0.
/// </summary>
public static class FogTerms
{
    public static Vector4 For(RenderSettings settings)
    {
        if (!settings.fog) return Vector4.Zero;
        switch (settings.fogMode)
        {
            case FogMode.Linear:
                float span = MathF.Max(settings.fogEndDistance - settings.fogStartDistance, 0.001f);
                return new Vector4(1f / span, -settings.fogStartDistance / span, 0f, 0f);
            case FogMode.Exponential:
                return new Vector4(0f, 0f, settings.fogDensity * MathF.Log2(MathF.E), 0f);
            default:
                return new Vector4(0f, 0f, settings.fogDensity * MathF.Sqrt(MathF.Log2(MathF.E)), 1f);
        }
    }
}
