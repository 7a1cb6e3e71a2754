using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Engine.UI;

/// <summary>What a user-interface draw command asks the back end to do.</summary>
public enum UiDrawKind
{
    /// <summary>Fill <see cref="UiDrawCommand.rect"/> with <see cref="UiDrawCommand.color"/>.</summary>
    Rect,

    /// <summary>Draw the <see cref="UiDrawCommand.source"/> part of the texture into the rectangle, tinted by the colour.</summary>
    Texture,

    /// <summary>Fill a clockwise pie of <see cref="UiDrawCommand.fillAmount"/> of the rectangle from twelve o'clock, textured when a texture is given.</summary>
    RadialFill,

    /// <summary>Draw the text in the rectangle at the font size, colour and alignment, with a caret after it when asked.</summary>
    Text,

    /// <summary>From here on, draw only inside the rectangle (it is already cut to any outer clip).</summary>
    Clip,

    /// <summary>From here on, draw anywhere again.</summary>
    Unclip,
}

/// <summary>
/// One drawing step of the user interface in screen pixels (origin top-left, y down), with the canvas
/// groups' alpha already multiplied into the colour. Rotation is degrees clockwise about the pivot.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind kind;
    public Rect rect;
    public Rgba color;
    public Texture? texture;

    /// <summary>The part of the texture to draw, as fractions of its size from its top-left.</summary>
    public Rect source;

    public float fillAmount;
    public float rotation;
    public Vec2 pivot;
    /// <summary>The text's characters, which stay valid until the interface next changes: draw them in the frame they were listed.</summary>
    public ReadOnlyMemory<char> text;

    /// <summary>Line height in screen pixels.</summary>
    public float fontSize;

    public TextAlign alignment;
    public bool bold;
    public bool caret;
}
