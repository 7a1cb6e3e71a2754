using KwRacer.Engine.Audio;

namespace KwRacer.Desktop.Audio;

/// <summary>What one voice plays until the next snapshot: its clip, where to start it when playback jumped, and its mix.</summary>
internal struct VoiceEntry
{
    public Voice Voice;
    public AudioClip? Clip;
    /// <summary>The voice's latest jump, to <see cref="SeekSeconds"/>; it makes each jump once, however many snapshots carry it.</summary>
    public int SeekNumber;
    /// <summary>The jump that began this voice's current source; a voice behind it was playing another source and starts from silence.</summary>
    public int FirstSeekNumber;
    public float SeekSeconds;
    public VoiceMix Mix;
}

/// <summary>Every voice the game wants heard, as the game thread saw it at the end of one frame.</summary>
internal sealed class MixSnapshot
{
    public VoiceEntry[] Entries = new VoiceEntry[32];
    public int Count;
    public bool Fresh;

    public ref VoiceEntry Add()
    {
        if (Count == Entries.Length) Array.Resize(ref Entries, Count * 2);
        return ref Entries[Count++];
    }
}

/// <summary>
/// Hands snapshots from the game thread to the audio thread without locks: three buffers, one being written,
/// one ready, one being read. Publishing swaps the written one into the ready slot; the reader swaps the
/// ready one out only when it is newer than what it holds, so it always mixes the latest frame's state and
/// neither side ever waits for the other.
/// </summary>
internal sealed class SnapshotExchange
{
    private MixSnapshot ready = new();
    private MixSnapshot reading = new();

    /// <summary>The snapshot the game thread fills; only the game thread touches it.</summary>
    public MixSnapshot Writing { get; private set; } = new();

    /// <summary>Game thread: offers the filled snapshot to the reader and takes a spare one to fill next.</summary>
    public void Publish()
    {
        MixSnapshot filled = Writing;
        filled.Fresh = true;
        Writing = Interlocked.Exchange(ref ready, filled);
        Writing.Count = 0;
    }

    /// <summary>Audio thread: the newest published snapshot, or the one it read last when nothing newer came.</summary>
    public MixSnapshot Latest()
    {
        if (!Volatile.Read(ref ready).Fresh) return reading;
        reading.Fresh = false;
        reading = Interlocked.Exchange(ref ready, reading);
        return reading;
    }
}
