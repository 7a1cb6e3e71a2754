namespace KwRacer.Engine.Audio;

/// <summary>
/// The sound of one runtime: its active audio sources and listeners, the global pause and the master
/// volume. Back ends read it each frame; without one (headless) the sources still keep their state.
/// </summary>
public sealed class AudioWorld
{
    private readonly List<AudioSource> sources = new();
    private readonly List<AudioListener> listeners = new();
    private float volume = 1f;

    /// <summary>Pauses every sound of the game: playing sources hold their place and stay playing until it is lifted.</summary>
    public bool Paused { get; set; }

    /// <summary>Master volume, 0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The ears of the game: the first active listener, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    internal void Register(AudioSource source)
    {
        if (!sources.Contains(source)) sources.Add(source);
    }

    internal void Unregister(AudioSource source) => sources.Remove(source);

    internal void Register(AudioListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    internal void Unregister(AudioListener listener) => listeners.Remove(listener);
}
