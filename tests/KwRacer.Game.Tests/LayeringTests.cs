using System.Text.RegularExpressions;

namespace KwRacer.Game.Tests;

/// <summary>
/// The game's folders depend one way: each may use only the folders after it in <see cref="Order"/>. Read from the
/// source, so a new upward import fails here rather than tangling the layers unnoticed.
/// </summary>
public sealed partial class LayeringTests
{
    /// <summary>From the top (builds scenes from everything) to the bottom (the saved profile and the catalogues).</summary>
    private static readonly string[] Order =
        { "", "Scenes", "Content", "Garage", "Multiplayer", "Race", "Track", "Vehicle", "Effects", "Profile" };

    [GeneratedRegex(@"^namespace KwRacer\.Game(?:\.(\w+))?[\w.]*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\bKwRacer\.Game\.(\w+)")]
    private static partial Regex GameReference();

    private static string GameSource()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "KwRacer.slnx"))) return Path.Combine(folder.FullName, "src", "KwRacer.Game");
        throw new DirectoryNotFoundException("The repository holding KwRacer.slnx was not found above the test's folder.");
    }

    [Fact]
    public void EachFolderUsesOnlyTheFoldersBelowIt()
    {
        var upward = new List<string>();
        foreach (string file in Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            string text = File.ReadAllText(file);
            Match own = NamespaceLine().Match(text);
            if (!own.Success) continue;
            int level = Array.IndexOf(Order, own.Groups[1].Value);
            Assert.True(level >= 0, $"{file}: folder {own.Groups[1].Value} has no place in the order");
            foreach (Match used in GameReference().Matches(text))
            {
                int usedLevel = Array.IndexOf(Order, used.Groups[1].Value);
                if (usedLevel >= 0 && usedLevel < level)
                    upward.Add($"{Path.GetRelativePath(GameSource(), file)} ({own.Groups[1].Value}) uses {used.Groups[1].Value}");
            }
        }
        Assert.True(upward.Count == 0, "Upward uses:\n" + string.Join("\n", upward.Distinct()));
    }
}
