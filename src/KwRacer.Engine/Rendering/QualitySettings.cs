namespace KwRacer.Engine.Rendering;

/// <summary>
/// One graphics quality level: the farthest the renderer draws (a cap on every camera's far plane), the
/// share of live particles it draws, whether the window smooths edges with four-sample anti-aliasing
/// (a costly change: the window takes it when it opens), and the sun's shadow map: its size in texels
/// (0 for none, leaving the soft shadows under cars alone) and how far ahead of the camera it reaches; whether
/// the finished picture has its edges smoothed by a pass over the screen's pixels, and whether bright lights
/// bloom into a glow (as strong as the scene's <see cref="RenderSettings.bloomStrength"/>). Both passes take
/// effect from the next frame.
/// </summary>
public readonly record struct QualityLevel(string name, float drawDistance, float particleDensity, bool antiAliasing,
    int shadowMapSize = 0, float shadowDistance = 0f, bool edgeSmoothing = false, bool bloom = false);

/// <summary>The graphics quality levels, lowest first, and the one in use; renderers read <see cref="Current"/> each frame.</summary>
public sealed class QualitySettings
{
    public static readonly QualityLevel[] StandardLevels =
    {
        new("Standard", 450f, 0.6f, false),
        new("High", 1000f, 1f, false, 1024, 70f),
        new("Ultra", 2500f, 1f, true, 2048, 120f, edgeSmoothing: true, bloom: true),
    };

    private readonly QualityLevel[] levels;

    public QualitySettings(QualityLevel[]? levels = null) => this.levels = levels ?? StandardLevels;

    public IReadOnlyList<QualityLevel> Levels => levels;

    /// <summary>The index of the level in use.</summary>
    public int Level { get; private set; }

    public QualityLevel Current => levels[Level];

    /// <summary>Uses the level at the index, kept within the list.</summary>
    public void SetQualityLevel(int index) => Level = Math.Clamp(index, 0, levels.Length - 1);

    /// <summary>One level up; at the highest level nothing changes.</summary>
    public void IncreaseLevel() => SetQualityLevel(Level + 1);

    /// <summary>One level down; at the lowest level nothing changes.</summary>
    public void DecreaseLevel() => SetQualityLevel(Level - 1);
}
