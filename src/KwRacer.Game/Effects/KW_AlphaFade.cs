using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Effects;

/// <summary>
/// Fades an image in from transparent each time it is shown, by a fixed step per frame; the first showing
/// can be skipped so an image that starts visible is not faded at scene start.
/// </summary>
public sealed class KW_AlphaFade : Component
{
    public Image? alphaImage;
    public Rgba tempColor;

    /// <summary>Thousandths of alpha added per frame.</summary>
    public int fillRate;

    public bool skipFirst;

    protected override void OnActivate()
    {
        if (skipFirst)
        {
            skipFirst = false;
            return;
        }
        StartFade();
    }

    public void StartFade()
    {
        if (alphaImage is null) return;
        tempColor = alphaImage.color;
        tempColor.a = 0.001f;
        alphaImage.color = tempColor;
    }

    /// <remarks>The step is per frame, not per second, and the alpha is left uncapped: drawing clamps it at 1.</remarks>
    protected override void OnFrame()
    {
        if (alphaImage is null) return;
        tempColor = alphaImage.color;
        tempColor.a += fillRate * 0.001f;
        alphaImage.color = tempColor;
    }
}
