using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Resources;

namespace KwRacer.Game.Profile;

/// <summary>
/// One game's copies of the seven data assets. Each is loaded on first use, and again after a failed load or once
/// the loaded object was destroyed. A game writes its session into them (the race being run, its laps, the balance
/// shown), so no two games share a copy.
/// </summary>
public sealed class GameCatalogues
{
    private RaceData? raceDataCache;
    private ProfileColorData? profileColorDataCache;
    private PlayableVehicles? playableVehiclesCache;
    private OpponentVehicles? opponentVehiclesCache;
    private InputData? inputDataCache;
    private DebugData? debugDataCache;
    private AudioData? audioDataCache;

    // The last load error reported for each asset: a failing asset is tried again on every access, but
    // reported once, not once a frame.
    private readonly Dictionary<string, string> reportedFailures = new(StringComparer.Ordinal);

    /// <summary>The catalogues of the game whose work runs on this thread.</summary>
    public static GameCatalogues Current => Of(GameRuntime.Current);

    public static GameCatalogues Of(GameRuntime runtime) => runtime.State<GameCatalogues>();

    public RaceData? raceData => LoadCached(ref raceDataCache, "RaceData");
    public ProfileColorData? profileColorData => LoadCached(ref profileColorDataCache, "ProfileColorData");
    public PlayableVehicles? playableVehicles => LoadCached(ref playableVehiclesCache, "PlayableVehicles");
    public OpponentVehicles? opponentVehicles => LoadCached(ref opponentVehiclesCache, "OpponentVehicles");
    public InputData? inputData => LoadCached(ref inputDataCache, "InputData");
    public DebugData? debugData => LoadCached(ref debugDataCache, "DebugData");
    public AudioData? audioData => LoadCached(ref audioDataCache, "AudioData");

    private T? LoadCached<T>(ref T? cache, string assetName) where T : DataAsset
    {
        if (cache is not null && !cache.IsDestroyed) return cache;
        try
        {
            cache = DataAssets.Load<T>(assetName);
            reportedFailures.Remove(assetName);
        }
        catch (AssetLoadException e)
        {
            cache = null;
            if (!reportedFailures.TryGetValue(assetName, out string? reported) || reported != e.Message)
                Log.Error($"Cannot load the data asset {assetName}: {e.Message}");
            reportedFailures[assetName] = e.Message;
        }
        return cache;
    }
}
