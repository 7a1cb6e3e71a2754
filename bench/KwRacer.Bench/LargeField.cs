using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Bench;

/// <summary>
/// Grows a race past the full grid, for measuring how its cost rises with the cars: more opponents (the
/// catalogue's cars and paints again, under numbered names) and more grid slots, each row a row spacing further
/// back along the route than the row before, at the same offsets from the route.
/// </summary>
public static class LargeField
{
    private const float RowSpacing = 8f;
    private const float SearchStep = 0.5f;

    /// <summary>Adds opponents to the runtime's catalogue until it has enough for a field of this many cars.</summary>
    public static void AddOpponents(GameRuntime runtime, int cars)
    {
        OpponentVehicles opponents = GameCatalogues.Of(runtime).opponentVehicles!;
        int catalogued = opponents.opponentNames.Length, wanted = cars - 1;
        if (wanted <= catalogued) return;
        string[] names = opponents.opponentNames;
        SpawnTemplate[] vehicles = opponents.vehicles;
        Array.Resize(ref opponents.opponentNames, wanted);
        Array.Resize(ref opponents.vehicles, wanted);
        for (int i = catalogued; i < wanted; i++)
        {
            int source = i % catalogued;
            opponents.opponentNames[i] = $"{names[source]} {i / catalogued + 1}";
            opponents.vehicles[i] = vehicles[source];
            Repeat(opponents.opponentBodyMaterials, source, catalogued);
            Repeat(opponents.opponentBodyColors, source, catalogued);
            Repeat(opponents.opponentGlassMaterials, source, catalogued);
            Repeat(opponents.opponentGlassColors, source, catalogued);
        }
    }

    private static void Repeat<T>(List<T> perOpponent, int source, int catalogued)
    {
        if (perOpponent.Count >= catalogued) perOpponent.Add(perOpponent[source]);
    }

    /// <summary>Adds grid slots behind the race manager's last ones until there is one for each racer.</summary>
    public static void AddSlots(KW_SceneManager manager, KW_WaypointCircuit circuit, int cars)
    {
        circuit.GetRoutePoint(0f);
        int built = manager.spawnPoints.Length;
        if (cars <= built) return;
        Array.Resize(ref manager.spawnPoints, cars);
        SceneObject holder = manager.spawnPoints[0]!.transform.Parent!.sceneObject;
        for (int slot = built; slot < cars; slot++)
        {
            Transform ahead = manager.spawnPoints[slot - 2]!.transform;
            float distance = NearestDistance(circuit, ahead.Position);
            RoutePoint from = circuit.GetRoutePoint(distance), to = circuit.GetRoutePoint(distance - RowSpacing + circuit.Length);
            Vec3 offset = ahead.Position - from.position;
            float lateral = Vec3.Dot(offset, Right(from.direction)), rise = offset.y;
            SceneObject point = manager.Runtime!.CreateObject($"Spawn Point {slot + 1}", holder);
            point.transform.SetPositionAndRotation(to.position + Right(to.direction) * lateral + Vec3.up * rise, Quat.LookRotation(to.direction));
            manager.spawnPoints[slot] = point;
        }
    }

    private static Vec3 Right(Vec3 direction) => Vec3.Cross(Vec3.up, direction).Normalised;

    private static float NearestDistance(KW_WaypointCircuit circuit, Vec3 point)
    {
        float best = 0f, bestSquared = float.MaxValue;
        for (float d = 0f; d < circuit.Length; d += SearchStep)
        {
            float squared = (circuit.GetRoutePoint(d).position - point).LengthSquared;
            if (squared >= bestSquared) continue;
            bestSquared = squared;
            best = d;
        }
        return best;
    }
}
