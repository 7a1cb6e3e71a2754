using KwRacer.Engine;
using Raylib_cs;

namespace KwRacer.Desktop.Audio;

/// <summary>
/// Mixes a runtime's audio sources into one raylib stereo stream. Each frame, on the game's thread, it works
/// out every source's gains and rate from its volume, distance, pan and Doppler shift relative to the
/// listener (the audio listener, else the main camera), then fills whichever stream buffers have played.
/// </summary>
public sealed unsafe class AudioMixer : IDisposable
{
    public const int SampleRate = 44100, BufferFrames = 1024;

    private readonly AudioStream stream;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<AudioSource> silent = new();
    private int frame;
    private bool hasListener;
    private Vec3 lastListener;

    public AudioMixer()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
    }

    public void Update(GameRuntime runtime, float deltaTime)
    {
        frame++;
        AudioWorld world = runtime.Audio;
        Engine.Transform? ears = world.Listener?.transform ?? Camera.Main(runtime)?.transform;
        Vec3 listener = ears?.Position ?? Vec3.zero, right = ears?.Right ?? Vec3.right;
        Vec3 listenerVelocity = hasListener && deltaTime > 1e-4f ? (listener - lastListener) / deltaTime : Vec3.zero;
        hasListener = ears is not null;
        lastListener = listener;

        IReadOnlyList<AudioSource> sources = world.Sources;
        for (int i = 0; i < sources.Count; i++) Prepare(sources[i], world, listener, right, listenerVelocity, deltaTime);
        ForgetSilentSources();
        while (Raylib.IsAudioStreamProcessed(stream)) FillBuffer();
    }

    private void Prepare(AudioSource source, AudioWorld world, Vec3 listener, Vec3 right, Vec3 listenerVelocity, float deltaTime)
    {
        if (!voices.TryGetValue(source, out Voice? voice)) voices.Add(source, voice = new Voice());
        voice.SeenFrame = frame;
        if (voice.Clip != source.clip || voice.Version != source.PlaybackVersion)
        {
            voice.Seek(source.clip, source.time);
            voice.Version = source.PlaybackVersion;
        }
        Vec3 position = source.transform.Position;
        Vec3 velocity = voice.HasPosition && deltaTime > 1e-4f ? (position - voice.LastPosition) / deltaTime : Vec3.zero;
        voice.HasPosition = true;
        voice.LastPosition = position;

        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        float distanceGain = SpatialAudio.Attenuation(Vec3.Distance(listener, position), source.minDistance, source.maxDistance);
        (float panLeft, float panRight) = SpatialAudio.PanGains(SpatialAudio.Pan(listener, right, position));
        float gain = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * world.Volume * MathUtil.LerpUnclamped(1f, distanceGain, blend);
        float doppler = SpatialAudio.Doppler(listener, listenerVelocity, position, velocity, source.dopplerLevel * blend);
        AudioClip? clip = source.clip;
        voice.Next = new VoiceMix(
            gain * MathUtil.LerpUnclamped(1f, panLeft, blend),
            gain * MathUtil.LerpUnclamped(1f, panRight, blend),
            clip is null ? 0 : Math.Max(source.pitch, 0f) * doppler * clip.SampleRate / (double)SampleRate,
            source.loop,
            blend > 0f,
            source.isPlaying && !world.Paused && clip is not null);
    }

    private void ForgetSilentSources()
    {
        silent.Clear();
        foreach (KeyValuePair<AudioSource, Voice> pair in voices)
            if (pair.Value.SeenFrame != frame) silent.Add(pair.Key);
        foreach (AudioSource source in silent) voices.Remove(source);
    }

    private void FillBuffer()
    {
        Array.Clear(buffer);
        Span<float> output = buffer;
        foreach (Voice voice in voices.Values)
        {
            VoiceMix mix = voice.Next;
            if (mix.Audible) voice.MixInto(output, mix.Left, mix.Right, mix.Step, mix.Loop, mix.Placed);
        }
        for (int i = 0; i < buffer.Length; i++) buffer[i] = Math.Clamp(buffer[i], -1f, 1f);
        fixed (float* samples = buffer) Raylib.UpdateAudioStream(stream, samples, BufferFrames);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
