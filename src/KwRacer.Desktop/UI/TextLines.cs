namespace KwRacer.Desktop.UI;

/// <summary>Texts split at their line breaks, kept between frames so a steady interface splits nothing per frame.</summary>
internal sealed class TextLines
{
    private const int MaxTexts = 512;
    private readonly Dictionary<string, string[]> split = new();

    public string[] Lines(string text)
    {
        if (split.TryGetValue(text, out string[]? lines)) return lines;
        if (split.Count >= MaxTexts) split.Clear();
        lines = text.Split('\n');
        split[text] = lines;
        return lines;
    }
}
