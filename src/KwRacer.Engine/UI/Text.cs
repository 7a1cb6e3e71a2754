namespace KwRacer.Engine;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label; line breaks in the text start new lines. Labels let the pointer through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 32f;

    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool bold;

    /// <summary>Set by an input field while it edits this text, so the back end draws a caret after it.</summary>
    internal bool showCaret;

    public Text() => raycastTarget = false;

    internal override void AddTo(UiDrawList list, in UiPlacement placement, float alpha)
    {
        if (text.Length == 0 && !showCaret) return;
        Rgba shown = color;
        shown.a *= alpha;
        if (shown.a <= 0f) return;
        list.AddText(placement, text, fontSize * placement.scale, shown, alignment, bold, showCaret);
    }
}
