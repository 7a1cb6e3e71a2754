using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.UI;

/// <summary>The user interface's shared colours: the built-in widgets wear them, and game screens take the accent from here too.</summary>
public static class UiPalette
{
    /// <summary>The one accent: titles, readouts, slider fills, check marks.</summary>
    public static readonly Rgba Accent = new(1f, 0.62f, 0.12f);

    public static readonly Rgba Button = new(0.16f, 0.18f, 0.23f, 1f);
    public static readonly Rgba Field = new(0.1f, 0.11f, 0.14f, 1f);
    public static readonly Rgba Hint = new(1f, 1f, 1f, 0.45f);
}
