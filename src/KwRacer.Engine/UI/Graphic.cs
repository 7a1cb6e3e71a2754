using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>A widget that draws itself in its rectangle: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component
{
    public Rgba color = Rgba.white;

    /// <summary>When false the pointer passes through this graphic to whatever lies below.</summary>
    public bool raycastTarget = true;

    /// <summary>Adds this graphic's draw commands for its placed rectangle; alpha is the canvas groups' combined alpha.</summary>
    internal abstract void AddTo(UiDrawList list, in UiPlacement placement, float alpha);
}

/// <summary>Where a widget lands on screen for one drawing: its rectangle, the canvas scale and its rotation about its pivot.</summary>
internal readonly record struct UiPlacement(Rect rect, float scale, float rotation, Vec2 pivot);
