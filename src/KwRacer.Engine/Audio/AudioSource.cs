using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position. The source keeps its own playback clock in real (unscaled)
/// time, so the game can read whether it is playing and where it is without a sound device; a back end
/// mixes what the sources say. A clip that is not looped stops by itself at its end.
/// </summary>
public sealed class AudioSource : Component
{
    private enum State { Stopped, Playing, Paused }

    private State state;
    private float position;

    public AudioClip? clip;
    public bool loop;
    /// <summary>Playback speed; 2 plays an octave higher in half the time.</summary>
    public float pitch = 1f;
    /// <summary>Loudness, 0..1.</summary>
    public float volume = 1f;
    public bool mute;
    /// <summary>0 plays flat (music, menus); 1 is placed in the world: attenuated with distance and panned.</summary>
    public float spatialBlend;
    /// <summary>Within this distance a 3D source plays at full volume; beyond it the volume falls as minDistance ÷ distance.</summary>
    public float minDistance = 1f;
    /// <summary>Beyond this distance a 3D source grows no quieter.</summary>
    public float maxDistance = 500f;
    /// <summary>How strongly relative motion bends the pitch (0 none, 1 natural).</summary>
    public float dopplerLevel = 1f;
    /// <summary>Starts playing whenever the source becomes active.</summary>
    public bool playOnAwake = true;

    /// <summary>True while playing; false when stopped or paused (the global pause keeps it true).</summary>
    public bool isPlaying => state == State.Playing;

    public bool isPaused => state == State.Paused;

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => position;
        set
        {
            position = clip is null ? 0f : Math.Clamp(value, 0f, clip.Length);
            PlaybackVersion++;
        }
    }

    /// <summary>Changes whenever playback jumps (started from the top, stopped, moved, or given another clip), so mixers re-seek.</summary>
    public int PlaybackVersion { get; private set; }

    /// <summary>Starts the clip from the top; a paused source carries on from where it was paused.</summary>
    public void Play()
    {
        if (state == State.Paused)
        {
            state = State.Playing;
            return;
        }
        if (state == State.Playing) position = 0f;
        state = State.Playing;
        PlaybackVersion++;
    }

    /// <summary>Plays a clip from the top, replacing the current one.</summary>
    public void Play(AudioClip newClip)
    {
        clip = newClip;
        position = 0f;
        state = State.Stopped;
        Play();
    }

    public void Pause()
    {
        if (state == State.Playing) state = State.Paused;
    }

    public void UnPause()
    {
        if (state == State.Paused) state = State.Playing;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        state = State.Stopped;
        position = 0f;
        PlaybackVersion++;
    }

    /// <summary>Moves the playback clock on by real seconds, looping or stopping at the clip's end.</summary>
    public void Advance(float seconds)
    {
        if (state != State.Playing) return;
        if (clip is null || clip.Length <= 0f)
        {
            Stop();
            return;
        }
        position += seconds * MathF.Max(pitch, 0f);
        if (position < clip.Length) return;
        if (loop) position %= clip.Length;
        else Stop();
    }

    protected internal override void OnActivate()
    {
        Runtime.Audio.Register(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDeactivate()
    {
        Runtime.Audio.Unregister(this);
        Stop();
    }

    protected internal override void OnFrame()
    {
        if (!Runtime.Audio.Paused) Advance(Time.UnscaledDeltaTime);
    }
}
