using KwRacer.Engine.Audio;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;

namespace KwRacer.Desktop.Audio;

/// <summary>
/// Mixes a runtime's audio sources into interleaved stereo, split across two threads. Once a frame, on the
/// game's thread, <see cref="Update"/> works out every source's gains and rate from its volume, distance, pan
/// and Doppler shift relative to the listener (the audio listener, else the main camera) and publishes them
/// as a snapshot. Whenever the sound device wants samples, on its own thread, <see cref="Render"/> mixes the
/// latest snapshot; between snapshots every voice simply plays on, so a slow frame never leaves a gap. Every
/// start, stop, pause and change of clip ramps over a buffer instead of jumping, so nothing clicks. The
/// record and voice of a source that has gone are kept for the next new source, so sources coming and going
/// (cars in and out of earshot) make nothing new.
/// </summary>
public sealed class VoiceMixer
{
    /// <summary>The game thread's record of one source: its voice and what it last saw of the source.</summary>
    private sealed class Track
    {
        public readonly Voice Voice = new();
        public int SeenFrame;
        public int Version;
        /// <summary>Counts the jumps the voice is told to make, over every source the track serves, so a new source's first jump is always a new one.</summary>
        public int Seeks;
        /// <summary>The jump that began the current source: a voice that has not made it yet still holds an earlier source's gains.</summary>
        public int FirstSeek;
        public float SeekSeconds;
        public bool HasPosition;
        public Vec3 LastPosition;

        /// <summary>Takes on a source the mixer has not seen: it seeks to where the source is and starts from silence.</summary>
        public Track Serve()
        {
            Version = int.MinValue;
            FirstSeek = Seeks + 1;
            HasPosition = false;
            return this;
        }
    }

    private readonly int sampleRate;
    private readonly Dictionary<AudioSource, Track> tracks = new();
    private readonly List<AudioSource> gone = new();
    private readonly Stack<Track> spareTracks = new();
    private readonly SnapshotExchange exchange = new();
    private int frame;
    private bool hasListener;
    private Vec3 lastListener;

    public VoiceMixer(int sampleRate) => this.sampleRate = sampleRate;

    /// <summary>Game thread, once a frame: snapshots what every source should sound like now.</summary>
    public void Update(GameRuntime runtime, float deltaTime)
    {
        frame++;
        AudioWorld world = runtime.Audio;
        Engine.Objects.Transform? ears = world.Listener?.transform ?? Camera.Main(runtime)?.transform;
        Vec3 listener = ears?.Position ?? Vec3.zero, right = ears?.Right ?? Vec3.right;
        Vec3 listenerVelocity = hasListener && deltaTime > 1e-4f ? (listener - lastListener) / deltaTime : Vec3.zero;
        hasListener = ears is not null;
        lastListener = listener;

        MixSnapshot snapshot = exchange.Writing;
        IReadOnlyList<AudioSource> sources = world.Sources;
        for (int i = 0; i < sources.Count; i++)
            Prepare(ref snapshot.Add(), sources[i], world, listener, right, listenerVelocity, deltaTime);
        ForgetGoneSources();
        exchange.Publish();
    }

    private void Prepare(ref VoiceEntry entry, AudioSource source, AudioWorld world, Vec3 listener, Vec3 right, Vec3 listenerVelocity, float deltaTime)
    {
        if (!tracks.TryGetValue(source, out Track? track))
            tracks.Add(source, track = (spareTracks.Count > 0 ? spareTracks.Pop() : new Track()).Serve());
        track.SeenFrame = frame;
        if (track.Version != source.PlaybackVersion)
        {
            // Where the jump landed is taken now: the audio thread may only pick this snapshot up frames later.
            track.Version = source.PlaybackVersion;
            track.Seeks++;
            track.SeekSeconds = source.time;
        }
        Vec3 position = source.transform.Position;
        Vec3 velocity = track.HasPosition && deltaTime > 1e-4f ? (position - track.LastPosition) / deltaTime : Vec3.zero;
        track.HasPosition = true;
        track.LastPosition = position;

        float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
        float distanceGain = SpatialAudio.Attenuation(Vec3.Distance(listener, position), source.minDistance, source.maxDistance);
        (float panLeft, float panRight) = SpatialAudio.PanGains(SpatialAudio.Pan(listener, right, position));
        float gain = source.mute ? 0f : Math.Clamp(source.volume, 0f, 1f) * world.Volume * MathUtil.LerpUnclamped(1f, distanceGain, blend);
        float doppler = SpatialAudio.Doppler(listener, listenerVelocity, position, velocity, source.dopplerLevel * blend);
        AudioClip? clip = source.clip;
        entry.Voice = track.Voice;
        entry.Clip = clip;
        entry.SeekNumber = track.Seeks;
        entry.FirstSeekNumber = track.FirstSeek;
        entry.SeekSeconds = track.SeekSeconds;
        entry.Mix = new VoiceMix(
            gain * MathUtil.LerpUnclamped(1f, panLeft, blend),
            gain * MathUtil.LerpUnclamped(1f, panRight, blend),
            clip is null ? 0 : Math.Max(source.pitch, 0f) * doppler * clip.SampleRate / (double)sampleRate,
            source.loop,
            blend > 0f,
            source.isPlaying && !world.Paused && clip is not null);
    }

    private void ForgetGoneSources()
    {
        gone.Clear();
        foreach (KeyValuePair<AudioSource, Track> pair in tracks)
            if (pair.Value.SeenFrame != frame) gone.Add(pair.Key);
        foreach (AudioSource source in gone)
            if (tracks.Remove(source, out Track? track)) spareTracks.Push(track);
    }

    /// <summary>Audio thread: fills interleaved stereo output from the latest snapshot, clipped to −1..1.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        MixSnapshot snapshot = exchange.Latest();
        for (int i = 0; i < snapshot.Count; i++)
        {
            ref readonly VoiceEntry entry = ref snapshot.Entries[i];
            Voice voice = entry.Voice;
            VoiceMix mix = entry.Mix;
            // Paused, stopped or muted: a voice that was heard fades out over this buffer, where it was, rather
            // than stopping on one sample; a jump the stop made waits until then.
            if (!mix.Audible && voice.Sounding) voice.MixInto(stereo, 0f, 0f, mix.Step, mix.Loop, mix.Placed);
            if (voice.Clip != entry.Clip || voice.SeekNumber != entry.SeekNumber)
            {
                voice.Seek(entry.Clip, entry.SeekSeconds, fromSilence: voice.SeekNumber < entry.FirstSeekNumber);
                voice.SeekNumber = entry.SeekNumber;
            }
            if (mix.Audible) voice.MixInto(stereo, mix.Left, mix.Right, mix.Step, mix.Loop, mix.Placed);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }
}
