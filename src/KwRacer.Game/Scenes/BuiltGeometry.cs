namespace KwRacer.Game.Scenes;

/// <summary>
/// The geometry of the scene built last, kept so that building that scene again (a race restarted) is quick.
/// Only one scene's is kept: asking for another lets the last go before the new one is built, so a game that
/// goes from scene to scene holds one scene's geometry at a time. Built geometry is only read afterwards, so
/// every game in the process may share it; games on several threads asking for the same scene build it once.
/// When another scene's geometry is let go, the memory is collected before the new one is built, so the new
/// scene reuses it rather than adding to it.
/// </summary>
internal static class BuiltGeometry
{
    private static readonly object gate = new();
    private static string? lastName;
    private static Lazy<object>? last;

    public static T Of<T>(string name, Func<T> build) where T : class
    {
        Lazy<object> piece;
        bool replaced;
        lock (gate)
        {
            replaced = last is not null && lastName != name;
            if (last is null || lastName != name)
            {
                lastName = name;
                last = new Lazy<object>(build);
            }
            piece = last;
        }
        if (replaced) GC.Collect();
        return (T)piece.Value;
    }
}
