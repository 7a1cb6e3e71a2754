namespace KwRacer.Game.Race;

/// <summary>Lap and finish times of every racer, in race seconds, taken as the race manager counts their laps.</summary>
public sealed class RaceTimes
{
    private float[] lapStart = Array.Empty<float>();
    private float[] bestLap = Array.Empty<float>();
    private float[] finishTime = Array.Empty<float>();
    private int[] lapsCompleted = Array.Empty<int>();

    public int Count => lapStart.Length;

    public void Reset(int racers)
    {
        lapStart = new float[racers];
        bestLap = new float[racers];
        finishTime = new float[racers];
        lapsCompleted = new int[racers];
        Array.Fill(bestLap, float.PositiveInfinity);
        Array.Fill(finishTime, float.PositiveInfinity);
    }

    /// <summary>A racer crossed the line completing a lap at race time <paramref name="time"/>.</summary>
    public void LapCompleted(int racer, float time)
    {
        bestLap[racer] = MathF.Min(bestLap[racer], time - lapStart[racer]);
        lapStart[racer] = time;
        lapsCompleted[racer]++;
    }

    public void Finished(int racer, float time) => finishTime[racer] = MathF.Min(finishTime[racer], time);

    /// <summary>A racer's times as another device, which decides the race, took them.</summary>
    public void Take(int racer, float finish, float best, int laps)
    {
        finishTime[racer] = finish;
        bestLap[racer] = best;
        lapsCompleted[racer] = laps;
    }

    public int LapsCompleted(int racer) => lapsCompleted[racer];

    /// <summary>The racer's fastest lap, or infinity before its first lap is done.</summary>
    public float BestLap(int racer) => bestLap[racer];

    /// <summary>The race time at which the racer finished, or infinity while it has not.</summary>
    public float FinishTime(int racer) => finishTime[racer];
}
