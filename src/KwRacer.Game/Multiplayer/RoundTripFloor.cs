namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The lowest round trip to the host over the last few seconds. A trip's spikes are time a ping spent in a queue
/// or waiting to be sent again after a loss, not the way a message comes; the floor of recent trips is the way
/// itself, and still follows a route that becomes slower for good within the window.
/// </summary>
public sealed class RoundTripFloor
{
    private const float SampleEvery = 0.5f;
    private readonly float[] samples = new float[10];
    private int count, next;
    private float sampledAt = float.NegativeInfinity;

    /// <summary>The floor in seconds; 0 until a trip has been measured.</summary>
    public float Seconds { get; private set; }

    /// <summary>Takes the transport's latest measure at most every half second; a trip not yet measured (0) is left out.</summary>
    public void Sample(float now, float roundTrip)
    {
        if (roundTrip <= 0f || now - sampledAt < SampleEvery) return;
        sampledAt = now;
        samples[next] = roundTrip;
        next = (next + 1) % samples.Length;
        count = Math.Min(count + 1, samples.Length);
        float lowest = float.MaxValue;
        for (int i = 0; i < count; i++) lowest = MathF.Min(lowest, samples[i]);
        Seconds = lowest;
    }
}
