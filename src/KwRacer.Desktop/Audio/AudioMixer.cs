using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KwRacer.Engine.Hosting;
using Raylib_cs;

namespace KwRacer.Desktop.Audio;

/// <summary>
/// Plays a runtime's audio sources through one raylib stereo stream that the sound device pulls from its own
/// thread: the game thread only hands the voice mixer a snapshot each frame, so sound keeps flowing through
/// slow frames and start-up work.
/// </summary>
public sealed unsafe class AudioMixer : IDisposable
{
    public const int SampleRate = 44100;

    // raylib's stream callback carries no user data, so the one playing mixer is reached through this field.
    private static VoiceMixer? playing;

    private readonly VoiceMixer voices = new(SampleRate);
    private readonly AudioStream stream;

    public AudioMixer()
    {
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Volatile.Write(ref playing, voices);
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Game thread, once a frame: tells the device thread what to play next.</summary>
    public void Update(GameRuntime runtime, float deltaTime) => voices.Update(runtime, deltaTime);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var stereo = new Span<float>(buffer, (int)frames * 2);
        VoiceMixer? mixer = Volatile.Read(ref playing);
        if (mixer is null) stereo.Clear();
        else mixer.Render(stereo);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Volatile.Write(ref playing, null);
    }
}
