using KwRacer.Engine.Mathematics;

namespace KwRacer.Desktop.Audio;

/// <summary>How a source's place and motion relative to the listener change what is heard: loudness, pan and Doppler pitch.</summary>
public static class SpatialAudio
{
    public const float SpeedOfSound = 343f;

    /// <summary>Full volume within the minimum distance, then falling as minDistance ÷ distance, levelling off at the maximum distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        float near = MathF.Max(minDistance, 1e-3f);
        float far = MathF.Max(maxDistance, near);
        return near / Math.Clamp(distance, near, far);
    }

    /// <summary>−1 when the source is straight to the listener's left, 1 to the right, 0 ahead, behind or on top.</summary>
    public static float Pan(Vec3 listener, Vec3 listenerRight, Vec3 source)
    {
        Vec3 toSource = (source - listener).Normalised;
        return Math.Clamp(Vec3.Dot(toSource, listenerRight.Normalised), -1f, 1f);
    }

    /// <summary>Left and right gains for a pan: equal power, scaled so a centred source plays at full gain in both ears.</summary>
    public static (float left, float right) PanGains(float pan)
    {
        float angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Min(1f, MathF.Sqrt(2f) * MathF.Cos(angle)), MathF.Min(1f, MathF.Sqrt(2f) * MathF.Sin(angle)));
    }

    /// <summary>The pitch factor from source and listener velocities, scaled by the Doppler level and kept within 0.5..2.</summary>
    public static float Doppler(Vec3 listener, Vec3 listenerVelocity, Vec3 source, Vec3 sourceVelocity, float level)
    {
        if (level <= 0f) return 1f;
        Vec3 toListener = (listener - source).Normalised;
        if (toListener == Vec3.zero) return 1f;
        float limit = SpeedOfSound * 0.9f;
        float sourceApproach = Math.Clamp(Vec3.Dot(sourceVelocity, toListener), -limit, limit);
        float listenerApproach = Math.Clamp(Vec3.Dot(listenerVelocity, -toListener), -limit, limit);
        float factor = (SpeedOfSound + listenerApproach) / (SpeedOfSound - sourceApproach);
        return Math.Clamp(1f + (factor - 1f) * level, 0.5f, 2f);
    }
}
