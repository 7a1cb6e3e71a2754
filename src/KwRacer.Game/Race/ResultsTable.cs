/*
 * While its object is active, the table refreshes itself twice a second, starting at once. Each
 * refresh has RaceResults sort racer indices into a reused array, then walks the rows from first
 * place down, looking up each place's racer for its name, time and colour. The widget arrays run
 * in parallel: index k in each belongs to place k + 1.
 */
using System.Globalization;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Race;

/// <summary>
/// The results panel's table of every racer: place, name and finish time, finishers in the order they
/// finished and the rest as they run, refreshed while the panel is open since the others are still racing.
/// A refresh writes the texts' characters and makes no string.
/// </summary>
public sealed class ResultsTable : Component
{
    private const string StillRacing = "racing";
    private const string LeftTheRace = "out";
    private const float RefreshInterval = 0.5f;

    public Text?[] places = Array.Empty<Text?>();
    public Text?[] names = Array.Empty<Text?>();
    public Text?[] times = Array.Empty<Text?>();
    public Image?[] rows = Array.Empty<Image?>();
    public Rgba playerRow = new(1f, 0.62f, 0.12f, 0.35f);
    public Rgba otherRow = new(1f, 1f, 1f, 0.05f);

    /// <summary>
    /// Racer indices by place, kept between refreshes and replaced only when the number of racers
    /// changes.
    /// </summary>
    private int[] order = Array.Empty<int>();

    protected override void OnActivate() => InvokeRepeating(nameof(Refresh), 0f, RefreshInterval);

    protected override void OnDeactivate() => CancelInvoke(nameof(Refresh));

    public void Refresh()
    {
        if (KW_SceneManager.instance is not { } manager) return;
        if (order.Length != manager.racerInfo.Length) order = new int[manager.racerInfo.Length];
        RaceResults.Order(manager, order);
        // Shared by the place number and the clock text, so it must hold at least RaceClock.Length
        // characters.
        Span<char> shown = stackalloc char[16];
        // The rows set how many places show: with 8 rows and 6 racers, rows 6 and 7 are hidden and
        // skipped, as order has no entry for them.
        for (int place = 0; place < rows.Length; place++)
        {
            bool used = place < order.Length;
            rows[place]?.sceneObject.SetActive(used);
            if (!used) continue;
            int racer = order[place];
            float finish = manager.raceTimes.FinishTime(racer);
            (place + 1).TryFormat(shown, out int digits, provider: CultureInfo.InvariantCulture);
            At(places, place)?.SetCharacters(shown[..digits]);
            if (At(names, place) is { } name) name.text = manager.racerInfo[racer].racerName;
            if (At(times, place) is { } time) ShowTime(time, finish, manager.IsOut(racer), shown);
            if (rows[place] is { } row) row.color = racer == manager.playerRacer ? playerRow : otherRow;
        }
    }

    private static void ShowTime(Text time, float finish, bool retired, Span<char> shown)
    {
        // The finish time stays infinite until the racer finishes.
        if (!float.IsFinite(finish))
        {
            time.text = retired ? LeftTheRace : StillRacing;
            return;
        }
        RaceClock.Write(finish, shown);
        time.SetCharacters(shown[..RaceClock.Length]);
    }

    /// <summary>
    /// A column shorter than the rows gives null, so that cell is skipped.
    /// </summary>
    private static Text? At(Text?[] column, int index) => index < column.Length ? column[index] : null;
}
