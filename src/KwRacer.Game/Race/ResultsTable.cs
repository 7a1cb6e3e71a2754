using KwRacer.Engine;

namespace KwRacer.Game.Race;

/// <summary>
/// The results panel's table of every racer: place, name and finish time, finishers in the order they
/// finished and the rest as they run, refreshed while the panel is open since the others are still racing.
/// </summary>
public sealed class ResultsTable : Component
{
    private const string StillRacing = "racing";
    private const float RefreshInterval = 0.5f;

    public Text?[] places = Array.Empty<Text?>();
    public Text?[] names = Array.Empty<Text?>();
    public Text?[] times = Array.Empty<Text?>();
    public Image?[] rows = Array.Empty<Image?>();
    public Rgba playerRow = new(1f, 0.62f, 0.12f, 0.35f);
    public Rgba otherRow = new(1f, 1f, 1f, 0.05f);

    protected override void OnActivate() => InvokeRepeating(nameof(Refresh), 0f, RefreshInterval);

    protected override void OnDeactivate() => CancelInvoke(nameof(Refresh));

    public void Refresh()
    {
        if (KW_SceneManager.instance is not { } manager) return;
        int[] order = RaceResults.Order(manager);
        for (int place = 0; place < rows.Length; place++)
        {
            bool used = place < order.Length;
            rows[place]?.sceneObject.SetActive(used);
            if (!used) continue;
            int racer = order[place];
            float finish = manager.raceTimes.FinishTime(racer);
            Set(places, place, (place + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            Set(names, place, manager.racerInfo[racer].racerName);
            Set(times, place, float.IsFinite(finish) ? RaceClock.Format(finish) : StillRacing);
            if (rows[place] is { } row) row.color = racer == 0 ? playerRow : otherRow;
        }
    }

    private static void Set(Text?[] column, int index, string value)
    {
        if (index < column.Length && column[index] is { } text) text.text = value;
    }
}
