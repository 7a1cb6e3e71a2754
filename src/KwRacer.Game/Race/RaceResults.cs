using System.Globalization;
using System.Text;
using KwRacer.Game.Profile;
using KwRacer.Game.Vehicle;
using KwRacer.Game.Track;

namespace KwRacer.Game.Race;

/// <summary>
/// The results of a race as a text table, one row per racer: finishers in the order they finished, then
/// the rest in their current standing.
/// </summary>
public static class RaceResults
{
    private const string NoTime = "--:--.---";

    /// <summary>Racer indices in results order.</summary>
    public static int[] Order(KW_SceneManager manager)
    {
        var order = new int[manager.racerInfo.Length];
        Order(manager, order);
        return order;
    }

    /// <summary>Fills one slot per racer with the racer indices in results order, allocating nothing.</summary>
    public static void Order(KW_SceneManager manager, Span<int> order)
    {
        for (int i = 0; i < order.Length; i++)
        {
            int j = i;
            for (; j > 0 && Compare(manager, i, order[j - 1]) < 0; j--) order[j] = order[j - 1];
            order[j] = i;
        }
    }

    /// <summary>Earlier finish first, then the better standing, then the lower index: no two racers tie.</summary>
    private static int Compare(KW_SceneManager manager, int a, int b)
    {
        RaceTimes times = manager.raceTimes;
        int byTime = times.FinishTime(a).CompareTo(times.FinishTime(b));
        if (byTime != 0) return byTime;
        int byStanding = manager.racerInfo[a].position.CompareTo(manager.racerInfo[b].position);
        return byStanding != 0 ? byStanding : a.CompareTo(b);
    }

    public static bool AllFinished(KW_SceneManager manager)
    {
        foreach (RacerInfo racer in manager.racerInfo)
            if (!racer.finishedRace) return false;
        // With no racers the loop finds nobody unfinished, so the length check makes an empty
        // field count as not finished.
        return manager.racerInfo.Length > 0;
    }

    public static string Table(KW_SceneManager manager)
    {
        var text = new StringBuilder();
        text.AppendLine(Row("pos", "racer", "car", "finish", "best lap", "laps", "finished"));
        int[] order = Order(manager);
        for (int place = 0; place < order.Length; place++)
        {
            int r = order[place];
            RacerInfo racer = manager.racerInfo[r];
            RaceTimes times = manager.raceTimes;
            text.AppendLine(Row(
                (place + 1).ToString(CultureInfo.InvariantCulture), racer.racerName, CarName(manager, r),
                Time(times.FinishTime(r)), Time(times.BestLap(r)),
                times.LapsCompleted(r).ToString(CultureInfo.InvariantCulture), racer.finishedRace ? "yes" : manager.IsOut(r) ? "out" : "no"));
        }
        return text.ToString();
    }

    private static string Row(string position, string name, string car, string finish, string bestLap, string laps, string finished) =>
        $"{position,3}  {name,-16}  {car,-12}  {finish,9}  {bestLap,9}  {laps,4}  {finished}";

    /// <summary>
    /// Infinity marks a time not yet set; RaceClock.Format would turn it into 00:00.000, so it is
    /// caught here first.
    /// </summary>
    private static string Time(float seconds) => float.IsFinite(seconds) ? RaceClock.Format(seconds) : NoTime;

    /// <summary>A network race's cars carry their model; a single-player race's player drives the profile's car.</summary>
    private static string CarName(KW_SceneManager manager, int racer)
    {
        if (racer > 0 || manager.raceField is not null) return manager.racerInfo[racer].racer?.GetComponent<CarModel>()?.model ?? "";
        PlayableVehicles? cars = KWS_ProfileStore.playableVehicles;
        int car = KWS_ProfileStore.raceData?.vehicleNumber ?? 0;
        return cars is not null && car >= 0 && car < cars.vehicleNames.Length ? cars.vehicleNames[car] : "";
    }
}
