using KwRacer.Engine.Audio;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// The engine sound of a car: looping samples pitched by the drive model's revs and, in the four-channel
/// style, blended between low and high revs and between on and off throttle; plus a gear-change sound
/// whenever the HUD's gear read-out changes. The engine sources are on the car only while it is within earshot
/// of the main camera, so distant cars hold no audio voices; out of earshot the car keeps them detached, to
/// put back when it returns, so cars coming and going make no new sources.
/// </summary>
public sealed class KW_CarAudio : Component
{
    private const string GearTextName = "Gear Text";
    private const float FadeInRate = 0.1f * 4f;
    private const int FourChannelSources = 4;

    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;
    /// <summary>Plays the gear-change sound; keep it on a child object, since stopping the engine sound removes every source on the car's own object.</summary>
    public AudioSource? shiftSource;
    public AudioClip? lowAccelClip;
    public AudioClip? lowDecelClip;
    public AudioClip? highAccelClip;
    public AudioClip? highDecelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;
    public string gearCheck = "";
    public AudioSource? m_LowAccel;
    public AudioSource? m_LowDecel;
    public AudioSource? m_HighAccel;
    public AudioSource? m_HighDecel;
    public bool m_StartedSound;
    public KW_CarController? m_CarController;
    public bool fadeIn;
    public float fadeInVolume;
    public AudioSource? sourceRef;
    public Text? gearText;

    /// <summary>Detached sources for the next start to put on the car: made with it, and handed back each time it leaves earshot.</summary>
    private readonly List<AudioSource> spareSources = new();

    protected override void OnFirstTick()
    {
        gearText ??= Find(GearTextName)?.GetComponent<Text>();
        fadeIn = false;
        // Made now, with room for them on the car, so the first time the car is heard, mid-race, makes nothing. A copy
        // of a car already running would have been handed the other car's spares; it makes its own.
        spareSources.Clear();
        for (int i = 0; i < FourChannelSources; i++) spareSources.Add(new AudioSource());
        sceneObject.EnsureComponentCapacity(sceneObject.Components.Count + spareSources.Count);
    }

    /// <summary>Adds a playing, silent, looping 3D source of the clip to the car, started at a random point so cars do not sound in step.</summary>
    public AudioSource SetUpEngineAudioSource(AudioClip? clip)
    {
        AudioSource source = AttachSource();
        sourceRef = source;
        source.clip = clip;
        source.volume = 0f;
        source.loop = true;
        source.spatialBlend = 1f;
        // Started before its start point is set: a source put back is already playing, and playing it again rewinds it.
        source.Play();
        source.time = clip is null ? 0f : Runtime.Random.NextSingle() * clip.Length;
        source.minDistance = 5f;
        source.maxDistance = maxRolloffDistance;
        source.dopplerLevel = 0f;
        return source;
    }

    private AudioSource AttachSource()
    {
        if (spareSources.Count == 0) return sceneObject.AddComponent<AudioSource>();
        AudioSource spare = spareSources[^1];
        spareSources.RemoveAt(spareSources.Count - 1);
        return sceneObject.AddComponent(spare);
    }

    public void StartSound()
    {
        m_CarController = GetComponent<KW_CarController>();
        m_HighAccel = SetUpEngineAudioSource(highAccelClip);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip);
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip);
            m_HighDecel = SetUpEngineAudioSource(highDecelClip);
        }
        fadeIn = true;
        fadeInVolume = 0f;
        m_StartedSound = true;
    }

    /// <summary>Silences the engine at once: every audio source comes off the car's object, with no fade, and is kept for the next start.</summary>
    public void StopSound()
    {
        fadeIn = false;
        // The car's sources join the spares, and come off it.
        int kept = spareSources.Count;
        sceneObject.GetComponents(spareSources);
        for (int i = kept; i < spareSources.Count; i++) sceneObject.DetachComponent(spareSources[i]);
        m_LowAccel = m_LowDecel = m_HighAccel = m_HighDecel = sourceRef = null;
        m_StartedSound = false;
    }

    [PresentationOnly]
    protected override void OnFrame()
    {
        PlayShiftOnGearChange();
        RaiseFadeIn();
        if (!WithinEarshot()) return;
        if (m_CarController is null) return;
        float revs = m_CarController.Revs;
        float pitch = MathF.Min(lowPitchMax, KW_CarController.ULerp(lowPitchMin, lowPitchMax, revs));
        float doppler = useDoppler ? dopplerLevel : 0f;
        if (engineSoundStyle == EngineAudioOptions.FourChannel) MixFourChannels(pitch, revs, doppler);
        else PlaySimple(pitch, doppler);
    }

    private void PlayShiftOnGearChange()
    {
        if (shiftSource is null || m_CarController is null || gearText is null) return;
        if (gearText.text == gearCheck) return;
        gearCheck = gearText.text;
        shiftSource.Play();
    }

    private void RaiseFadeIn()
    {
        // The envelope is capped at 1, where it stops rising: the volume formulas expect it in 0..1, and
        // the last source's volume, the other natural end of the fade, rarely comes out at exactly 1.
        if (!fadeIn || fadeInVolume >= 1f) return;
        fadeInVolume = MathF.Min(1f, fadeInVolume + Time.DeltaTime * FadeInRate);
        if (m_HighAccel is not null) m_HighAccel.volume = fadeInVolume;
    }

    /// <summary>Starts or stops the sound as the car crosses the earshot radius; false while it is out of earshot.</summary>
    private bool WithinEarshot()
    {
        float limit = maxRolloffDistance * maxRolloffDistance;
        // With no camera drawing to the screen nobody listens, so the car counts as out of earshot.
        Camera? listener = Camera.Main(Runtime);
        float d2 = listener is null ? float.PositiveInfinity : (listener.transform.Position - transform.Position).LengthSquared;
        if (m_StartedSound && d2 > limit) StopSound();
        if (m_StartedSound) return true;
        if (d2 >= limit) return false;
        StartSound();
        return true;
    }

    private void MixFourChannels(float pitch, float revs, float doppler)
    {
        if (m_LowAccel is null || m_LowDecel is null || m_HighAccel is null || m_HighDecel is null || m_CarController is null) return;
        m_LowAccel.pitch = pitch * pitchMultiplier;
        m_LowDecel.pitch = pitch * pitchMultiplier;
        m_HighAccel.pitch = pitch * highPitchMultiplier * pitchMultiplier;
        m_HighDecel.pitch = pitch * highPitchMultiplier * pitchMultiplier;

        float x = MathF.Abs(m_CarController.AccelInput);
        float h = MathUtil.InverseLerp(0.2f, 0.8f, revs);
        float e = fadeInVolume;
        float onThrottle = 1f - (1f - x) * (1f - x), offThrottle = 1f - x * x;
        float low = 1f - h * h, high = 1f - (1f - h) * (1f - h);
        m_LowAccel.volume = e * onThrottle * low;
        m_LowDecel.volume = e * offThrottle * low;
        m_HighAccel.volume = e * onThrottle * high;
        m_HighDecel.volume = e * offThrottle * high;

        m_LowAccel.dopplerLevel = doppler;
        m_LowDecel.dopplerLevel = doppler;
        m_HighAccel.dopplerLevel = doppler;
        m_HighDecel.dopplerLevel = doppler;
    }

    private void PlaySimple(float pitch, float doppler)
    {
        if (m_HighAccel is null) return;
        m_HighAccel.pitch = pitch * pitchMultiplier * highPitchMultiplier;
        m_HighAccel.dopplerLevel = doppler;
        m_HighAccel.volume = 1f;
    }
}
