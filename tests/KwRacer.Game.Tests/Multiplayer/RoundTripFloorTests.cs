/*
 * Feeds round-trip times to the filter and checks the floor it reports: 0.75 and 0.6 leave a floor
 * of 0.2 alone, while ten samples of 0.4 in a row raise it to 0.4.
 */
using KwRacer.Game.Multiplayer;

namespace KwRacer.Game.Tests.Multiplayer;

public sealed class RoundTripFloorTests
{
    /// <summary>Trips measured every half second from 0 s, and the floor after the last.</summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f }, 0.2f)]
    [InlineData(new[] { 0.2f, 0.75f, 0.6f, 0.21f }, 0.2f)]
    [InlineData(new[] { 0.2f, 0.2f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f, 0.4f }, 0.4f)]
    public void A_spike_is_left_out_and_a_lasting_change_is_followed_within_the_window(float[] trips, float floor)
    {
        var filter = new RoundTripFloor();
        // Sample i is taken at i * 0.5 s, so the third row's last 0.2 falls at 0.5 s and its final
        // sample at 5.5 s.
        for (int i = 0; i < trips.Length; i++) filter.Sample(i * 0.5f, trips[i]);
        Assert.Equal(floor, filter.Seconds);
    }
}
