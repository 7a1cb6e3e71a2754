/*
 * Checks a car's engine sound: how throttle and revs mix four looping samples, how pitch and
 * loudness follow them, the fade-in, and the removal of the sources when the car is out of earshot
 * or the game is headless. The gear shift sound and self-removing one-shot sounds are covered too.
 * The constructor creates a main camera to listen and spawns the car at z = 100. Drive then sets
 * throttle and revs, and a test must step the host before the sources reflect them.
 */
using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Resources;
using KwRacer.Engine.UI;
using KwRacer.Game.Content.Cars;
using KwRacer.Game.Content.Sounds;
using KwRacer.Game.Vehicle;
using KwRacer.Testing;

namespace KwRacer.Game.Tests;

public sealed class CarAudioTests : ProfileFixture
{
    private readonly HeadlessHost host = TestHosts.Headless();
    private readonly TinyCar car;
    private readonly KW_CarAudio audio;
    private readonly Text gear;

    public CarAudioTests()
    {
        // The engine is only heard: a headless game makes no sound of it.
        host.Runtime.Headless = false;
        SceneObject listener = host.Runtime.CreateObject("Main Camera");
        listener.tag = Camera.MainCameraTag;
        listener.AddComponent<Camera>();
        gear = host.Runtime.CreateObject("Gear Text").AddComponent<Text>();
        // Starts at N so that the first case of the shift sound test, which writes N again,
        // changes nothing.
        gear.text = "N";
        SceneObject template = TinyCar.Template();
        audio = CarEngineAudio.Attach(template);
        car = TinyCar.Spawn(host.Runtime, template, new Vec3(0f, 0f, 100f));
    }

    private void Drive(float accel, float revs)
    {
        car.Controller.AccelInput = accel;
        car.Controller.Revs = revs;
    }

    /// <summary>
    /// Looks at the car's root only. The shift sound's source is not counted: this is 0 out of
    /// earshot while shiftSource still exists.
    /// </summary>
    private int EngineSources => car.Root.GetComponents<AudioSource>().Length;

    /// <summary>Counts the car's sources after the frame's work, before anything destroyed later in the frame goes.</summary>
    private sealed class SourceCount : Component
    {
        public int afterFrame;
        protected override void OnAfterFrame() => afterFrame = sceneObject.GetComponents<AudioSource>().Length;
    }

    /// <summary>
    /// The expected volumes fit a product of two shares, each share x eased to 1 - (1 - x)². In the
    /// last row throttle 0.25 eases to 0.4375 and its closed share 0.75 to 0.9375. Revs 0.35 lie a
    /// quarter of the way from 0.2 to 0.8, so the high share is also 0.4375 and the low one 0.9375.
    /// Low-accel is then 0.9375 × 0.4375 = 0.41016.
    /// </summary>
    [Theory]
    // Throttle and revs, then the volumes of the low-accel, low-decel, high-accel and high-decel samples once faded in.
    [InlineData(1f, 0.1f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0.1f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0.9f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0.9f, 0f, 0f, 0f, 1f)]
    [InlineData(0.5f, 0.2f, 0.75f, 0.75f, 0f, 0f)]
    [InlineData(0.5f, 0.8f, 0f, 0f, 0.75f, 0.75f)]
    [InlineData(0.25f, 0.35f, 0.41016f, 0.87891f, 0.19141f, 0.41016f)]
    public void ThrottleAndRevsBlendTheFourSamples(float accel, float revs, float lowAccel, float lowDecel, float highAccel, float highDecel)
    {
        Drive(accel, revs);
        // The fade-in gains about 0.4 a second, so it is complete after some 2.5 s. A shorter run
        // would scale every volume down.
        host.RunFor(3f);
        AudioSource[] sources = { audio.m_LowAccel!, audio.m_LowDecel!, audio.m_HighAccel!, audio.m_HighDecel! };
        float[] expected = { lowAccel, lowDecel, highAccel, highDecel };
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], sources[i].volume, 4);
        Assert.All(sources, s => Assert.True(s.isPlaying && s.loop && s.spatialBlend == 1f));
    }

    /// <summary>
    /// Root mean square of the samples: the clip's loudness at volume 1, whatever the sign of its
    /// samples.
    /// </summary>
    private static float Rms(AudioClip clip) => MathF.Sqrt(clip.Samples.Average(s => s * s));

    /// <summary>How loud the engine is once faded in: the power sum of its four sources, each clip's loudness at its volume.</summary>
    private float Loudness(float accel, float revs)
    {
        Drive(accel, revs);
        host.RunFor(3f);
        AudioSource[] sources = { audio.m_LowAccel!, audio.m_LowDecel!, audio.m_HighAccel!, audio.m_HighDecel! };
        // Powers add, not amplitudes: two sources at 0.3 and 0.4 give 0.5, not 0.7.
        return MathF.Sqrt(sources.Sum(s => MathF.Pow(s.volume * Rms(s.clip!), 2f)));
    }

    [Theory]
    // Revs, then how many decibels the engine must gain between closed and full throttle at those revs.
    [InlineData(0f, 4f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 4f)]
    public void TheEngineIsLouderUnderLoadThanOffThrottle(float revs, float gainDecibels)
    {
        float off = Loudness(0f, revs), on = Loudness(1f, revs);
        // The loudness values are amplitudes, hence 20 times the logarithm: 4 dB asks for full
        // throttle to be about 1.58 times as loud.
        Assert.True(20f * MathF.Log10(on / off) >= gainDecibels, $"off throttle {off:F4}, full throttle {on:F4}");
    }

    [Fact]
    public void FullThrottleAtHighRevsIsMuchLouderThanIdle()
    {
        float idle = Loudness(0f, 0f), flatOut = Loudness(1f, 1f);
        // 8 dB is a ratio of about 2.5.
        Assert.True(20f * MathF.Log10(flatOut / idle) >= 8f, $"idle {idle:F4}, flat out {flatOut:F4}");
    }

    /// <summary>
    /// The low samples' pitch runs in a straight line from 1 at no revs to 6 at full revs, so 0.5
    /// gives 1 + 5 × 0.5 = 3.5. The rows above 1 show that it stays at 6 when the revs overshoot.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 3.5f)]
    [InlineData(1f, 6f)]
    [InlineData(1.5f, 6f)]
    [InlineData(4f, 6f)]
    public void ThePitchFollowsTheRevsUpToLowPitchMax(float revs, float lowPitch)
    {
        Drive(1f, revs);
        host.Step(2);
        Assert.Equal(lowPitch, audio.m_LowAccel!.pitch, 4);
        Assert.Equal(lowPitch * audio.highPitchMultiplier, audio.m_HighDecel!.pitch, 4);
        Assert.True(audio.m_LowDecel!.pitch <= audio.lowPitchMax);
    }

    [Fact]
    public void AHeadlessCarWithinEarshotHoldsNoEngineSources()
    {
        // Set back before the test steps any frame. The car stands well within earshot, so
        // distance cannot be what keeps the sources away.
        host.Runtime.Headless = true;
        Drive(1f, 0.5f);
        host.RunFor(1f);
        Assert.Equal(0, EngineSources);
        Assert.False(audio.m_StartedSound);
    }

    /// <summary>
    /// One metre either side of 500 m along z.
    /// </summary>
    private static readonly Vec3 OutOfEarshot = new(0f, 0f, 501f), InEarshot = new(0f, 0f, 499f);

    [Fact]
    public void CrossingTheEarshotRadiusRemovesAndRestoresTheSourcesAtOnce()
    {
        Drive(1f, 0.5f);
        host.RunFor(3f);
        AudioSource[] before = car.Root.GetComponents<AudioSource>();
        Assert.Equal(4, before.Length);
        // Spoils the settings on purpose, so that the checks after the return pass only if each
        // one is set again and not merely kept.
        foreach (AudioSource s in before) (s.loop, s.minDistance, s.maxDistance, s.spatialBlend) = (false, 1f, 50f, 0f);
        // The count taken after the frame's work shows that the sources go at once and are not
        // left for a later clean-up.
        SourceCount count = car.Root.AddComponent<SourceCount>();

        car.Transform.Position = OutOfEarshot;
        host.Step();
        Assert.Equal(0, count.afterFrame);
        Assert.Equal(0, EngineSources);
        Assert.All(before, s => Assert.True(!s.IsAttached && !s.isPlaying && !host.Runtime.Audio.Sources.Contains(s)));
        Assert.False(audio.m_StartedSound);
        // Only the engine's sources go; the shift sound's source has to survive the crossing.
        Assert.False(audio.shiftSource!.IsDestroyed);

        car.Transform.Position = InEarshot;
        host.Step();
        AudioSource[] after = car.Root.GetComponents<AudioSource>();
        Assert.True(audio.m_StartedSound);
        Assert.Equal(0f, audio.fadeInVolume);
        // The same four sources come back, set up afresh (the frame's mix has already set their pitch and Doppler):
        // silent, looping, placed, each from its own point in its clip.
        Assert.Equal(before.ToHashSet(), after.ToHashSet());
        Assert.All(after, s => Assert.True(s.isPlaying && host.Runtime.Audio.Sources.Contains(s)));
        Assert.All(after, s => Assert.True(s.volume == 0f && s.loop && s.spatialBlend == 1f && s.minDistance == 5f && s.maxDistance == audio.maxRolloffDistance));
        // The lower bound rules out a clip that starts from its very beginning.
        Assert.All(after, s => Assert.InRange(s.time, 1e-4f, s.clip!.Length));
        Assert.Equal(4, after.Select(s => s.time).Distinct().Count());
    }

    [Fact]
    public void CrossingTheEarshotRadiusAgainAndAgainAllocatesNothing()
    {
        Drive(1f, 0.5f);
        host.Step(2);
        // The first crossing grows the engine's lists of active sources and moments; later ones reuse everything.
        CrossOutAndBack();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (int i = 0; i < 5; i++) CrossOutAndBack();
        }));
    }

    /// <summary>
    /// The step between the two moves is needed: without it no frame would find the car out of
    /// earshot, and nothing would be removed or restored.
    /// </summary>
    private void CrossOutAndBack()
    {
        car.Transform.Position = OutOfEarshot;
        host.Step();
        car.Transform.Position = InEarshot;
        host.Step();
    }

    [Fact]
    public void OnlyAChangedGearReadOutPlaysTheShiftSound()
    {
        host.Step(2);
        AudioSource shift = audio.shiftSource!;
        // Each repeated text is a frame without a change, which must stay silent; R shows that the
        // text need not be a number.
        foreach ((string text, bool plays) in new[] { ("N", false), ("1", true), ("1", false), ("2", true), ("2", false), ("R", true) })
        {
            // Silences the previous case, so that isPlaying tells only of this frame.
            shift.Stop();
            gear.text = text;
            host.Step();
            Assert.Equal(plays, shift.isPlaying);
        }
    }

    [Fact]
    public void TheFadeInRisesAfterAStartAndStopsAtOne()
    {
        Drive(0f, 1f);
        host.RunFor(1f);
        Assert.InRange(audio.fadeInVolume, 0.38f, 0.42f);
        host.RunFor(4f);
        Assert.Equal(1f, audio.fadeInVolume);
        // At full revs and closed throttle the high-decel sample has the whole mix, so its volume
        // equals the fade-in.
        Assert.Equal(1f, audio.m_HighDecel!.volume);
    }

    [Theory]
    [InlineData(OneShotSounds.Nitro)]
    [InlineData(OneShotSounds.RaceTimer)]
    public void AOneShotSoundRemovesItselfWhenItHasPlayed(string templateName)
    {
        SceneObject sound = host.Runtime.Instantiate(ResourceCatalog.Get<SpawnTemplate>(templateName).Root);
        float length = sound.GetComponent<AudioSource>()!.clip!.Length;
        // The two runs end 0.1 s before and 0.1 s after the clip does, so removing the sound early
        // fails as well as leaving it.
        host.RunFor(length - 0.1f);
        Assert.False(sound.IsDestroyed);
        host.RunFor(0.2f);
        Assert.True(sound.IsDestroyed);
    }
}
