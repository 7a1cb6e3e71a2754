using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using Xunit.Abstractions;

namespace KwRacer.Networking.Tests;

/// <summary>
/// A car driven round a bend on one device and shown on another through a simulated channel: every state
/// is delayed 100 ms ± 20 ms and one in twenty is lost, all by a seeded random source and game time only.
/// </summary>
public class BodyStateBufferTests(ITestOutputHelper output)
{
    private const float SendInterval = 0.04f, Frame = 1f / 60f, Radius = 150f;

    /// <summary>A car on a circle at constant speed: where it is, how it faces and how it moves at a moment.</summary>
    private static BodyState Truth(float time, float speed)
    {
        float rate = speed / Radius;
        float angle = rate * time;
        var position = new Vec3(Radius * MathF.Sin(angle), 0f, Radius * (1f - MathF.Cos(angle)));
        var velocity = new Vec3(speed * MathF.Cos(angle), 0f, speed * MathF.Sin(angle));
        Quat rotation = Quat.LookRotation(velocity);
        return new BodyState(time, position, rotation, velocity, new Vec3(0f, -rate, 0f));
    }

    /// <summary>
    /// WorstStep: the largest change between two successive frames' moves (a jump shows as one); EndLag: how far
    /// behind this device's clock the shown moment is at the end.
    /// </summary>
    private sealed record Run(float WorstError, float WorstStep, int Lost, bool Extrapolated, float EndLag);

    /// <summary>
    /// Every state takes 100 ms ± 20 ms; the first one <paramref name="firstLate"/> seconds more, and none arrives
    /// before it (as when the first comes with the object's spawn, and states for an object not yet there are dropped).
    /// </summary>
    /// <remarks>
    /// With <paramref name="frames"/> the frames take uneven times (8 to 24 ms); with <paramref name="lookAhead"/> each 20 ms
    /// physics step between them also asks where the body will be at its end, as a copy's body does.
    /// </remarks>
    private static Run Drive(float speed, float loss, float seconds, int seed, float lossBurstAt = -1f, int burst = 0, float firstLate = 0f,
        Random? frames = null, bool lookAhead = false)
    {
        var random = new Random(seed);
        var buffer = new BodyStateBuffer();
        var inFlight = new List<(float Arrives, BodyState State)>();
        float nextSend = 0f, worstError = 0f, worstStep = 0f, endLag = float.NaN;
        int lost = 0, burstLeft = 0;
        bool extrapolated = false;
        Vec3? previous = null, previousStep = null;
        float physics = 0f;
        for (float now = 0f; now < seconds; now += frames is null ? Frame : 0.008f + (float)frames.NextDouble() * 0.016f)
        {
            for (; lookAhead && physics + 0.02f <= now; physics += 0.02f) buffer.Peek(physics + 0.04f, out _);
            while (nextSend <= now)
            {
                if (lossBurstAt >= 0f && burstLeft == 0 && nextSend >= lossBurstAt && nextSend < lossBurstAt + SendInterval) burstLeft = burst;
                bool drop = burstLeft > 0 || random.NextDouble() < loss;
                if (burstLeft > 0) burstLeft--;
                if (drop) lost++;
                else inFlight.Add((nextSend + 0.1f + ((float)random.NextDouble() * 2f - 1f) * 0.02f + (nextSend == 0f ? firstLate : 0f), Truth(nextSend, speed)));
                nextSend += SendInterval;
            }
            inFlight.Sort((a, b) => a.Arrives.CompareTo(b.Arrives));
            while (inFlight.Count > 0 && inFlight[0].Arrives <= now)
            {
                if (inFlight[0].Arrives < firstLate + 0.1f && inFlight[0].State.Time > 0f)
                {
                    inFlight.RemoveAt(0);
                    continue;
                }
                buffer.Add(inFlight[0].State, now);
                inFlight.RemoveAt(0);
            }
            if (!buffer.Sample(now, out BodyState shown)) continue;
            extrapolated |= buffer.Extrapolating;
            endLag = now - shown.Time;
            if (now > 1f)
            {
                worstError = MathF.Max(worstError, Vec3.Distance(shown.Position, Truth(shown.Time, speed).Position));
                if (previous is { } p)
                {
                    Vec3 step = shown.Position - p;
                    if (previousStep is { } q) worstStep = MathF.Max(worstStep, Vec3.Distance(step, q));
                    previousStep = step;
                }
            }
            previous = shown.Position;
        }
        return new Run(worstError, worstStep, lost, extrapolated, endLag);
    }

    [Theory]
    [InlineData(60f, 0.05f, 0.03f)]
    [InlineData(150f, 0.1f, 0.06f)]
    public void Under_delay_jitter_and_loss_the_shown_car_stays_on_the_owners_path_without_jumps(float kmh, float maxError, float maxExtraStep)
    {
        Run run = Drive(kmh / 3.6f, loss: 0.05f, seconds: 60f, seed: 24);
        output.WriteLine($"{kmh} km/h: worst error {run.WorstError:F3} m, worst change of a frame's move {run.WorstStep:F3} m, {run.Lost} states lost");
        Assert.True(run.Lost > 20, $"the channel lost only {run.Lost} states");
        Assert.True(run.WorstError < maxError, $"{kmh} km/h: shown {run.WorstError:F3} m off the owner's path");
        Assert.True(run.WorstStep < maxExtraStep, $"{kmh} km/h: one frame's move differed from the last by {run.WorstStep:F3} m");
    }

    [Fact]
    public void A_lost_run_of_states_is_bridged_by_extrapolation_and_eased_back_without_a_jump()
    {
        Run run = Drive(150f / 3.6f, loss: 0f, seconds: 6f, seed: 3, lossBurstAt: 3f, burst: 5);
        Assert.True(run.Extrapolated);
        Assert.True(run.WorstError < 0.6f, $"shown {run.WorstError:F3} m off the owner's path");
        Assert.True(run.WorstStep < 0.05f, $"one frame's move differed from the last by {run.WorstStep:F3} m");
    }

    [Fact]
    public void A_copy_whose_first_state_was_held_up_is_shown_at_the_usual_lag_within_two_seconds()
    {
        // The state that comes with a car's spawn can wait behind the loading of the map or a resend.
        Run late = Drive(150f / 3.6f, loss: 0.05f, seconds: 2f, seed: 5, firstLate: 0.5f);
        Run timely = Drive(150f / 3.6f, loss: 0.05f, seconds: 2f, seed: 5);
        Assert.InRange(late.EndLag, timely.EndLag - 0.03f, timely.EndLag + 0.03f);
        Run steady = Drive(150f / 3.6f, loss: 0.05f, seconds: 20f, seed: 5, firstLate: 0.5f);
        Assert.True(steady.WorstStep < 0.06f, $"one frame's move differed from the last by {steady.WorstStep:F3} m");
    }

    [Fact]
    public void Looking_ahead_for_the_physics_steps_between_uneven_frames_changes_nothing_the_frames_show()
    {
        Run looking = Drive(150f / 3.6f, loss: 0.05f, seconds: 20f, seed: 8, frames: new Random(2), lookAhead: true);
        Run still = Drive(150f / 3.6f, loss: 0.05f, seconds: 20f, seed: 8, frames: new Random(2));
        Assert.Equal(still, looking);
        Assert.True(looking.WorstError < 0.1f, $"shown {looking.WorstError:F3} m off the owner's path");
    }

    [Fact]
    public void States_out_of_order_or_not_finite_are_ignored_and_a_reset_far_away_is_shown_at_once()
    {
        var buffer = new BodyStateBuffer();
        Assert.False(buffer.Sample(0f, out _));
        buffer.Add(new BodyState(1f, Vec3.zero, Quat.identity, Vec3.zero, Vec3.zero), 1.1f);
        buffer.Add(new BodyState(0.5f, Vec3.one, Quat.identity, Vec3.zero, Vec3.zero), 1.1f);
        buffer.Add(new BodyState(2f, new Vec3(float.NaN, 0, 0), Quat.identity, Vec3.zero, Vec3.zero), 1.2f);
        buffer.Add(new BodyState(2f, Vec3.zero, new Quat(0, 0, 0, 0), Vec3.zero, Vec3.zero), 1.2f);
        Assert.Equal(1, buffer.Count);
        Assert.True(buffer.Sample(1.5f, out BodyState held));
        Assert.Equal(Vec3.zero, held.Position);

        buffer.Add(new BodyState(1.1f, new Vec3(50f, 0f, 0f), Quat.identity, Vec3.zero, Vec3.zero), 1.6f);
        Assert.True(buffer.Sample(2f, out BodyState moved));
        Assert.Equal(50f, moved.Position.x, 3);
    }
}
