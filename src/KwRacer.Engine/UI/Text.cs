using KwRacer.Engine.Mathematics;

namespace KwRacer.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// A text label; line breaks in the text start new lines. Labels let the pointer through unless told otherwise.
/// A label that changes every frame (a clock) is set from characters, which it copies into a buffer of its own:
/// it makes a string of them only when <see cref="text"/> is read, so drawing it allocates nothing.
/// </summary>
public sealed class Text : Graphic
{
    private string? content = "";
    private char[] characters = Array.Empty<char>();
    private int length;

    public string text
    {
        get => content ??= new string(characters, 0, length);
        set => content = value;
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlyMemory<char> Characters => content is not null ? content.AsMemory() : characters.AsMemory(0, length);

    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 32f;

    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool bold;

    /// <summary>Set by an input field while it edits this text, so the back end draws a caret after it.</summary>
    internal bool showCaret;

    public Text() => raycastTarget = false;

    /// <summary>Shows a copy of these characters; the buffer grows only when a longer text comes.</summary>
    public void SetCharacters(ReadOnlySpan<char> shown)
    {
        if (characters.Length < shown.Length) characters = new char[Math.Max(shown.Length, 2 * characters.Length)];
        shown.CopyTo(characters);
        length = shown.Length;
        content = null;
    }

    internal override void AddTo(UiDrawList list, in UiPlacement placement, float alpha)
    {
        ReadOnlyMemory<char> shownText = Characters;
        if (shownText.IsEmpty && !showCaret) return;
        Rgba shown = color;
        shown.a *= alpha;
        if (shown.a <= 0f) return;
        list.AddText(placement, shownText, fontSize * placement.scale, shown, alignment, bold, showCaret);
    }
}
