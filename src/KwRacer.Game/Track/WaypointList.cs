using KwRacer.Engine.Objects;

namespace KwRacer.Game.Track;

/// <summary>The waypoints of a circuit in route order. Entries may be empty; the circuit treats them as missing.</summary>
public class WaypointList
{
    public KW_WaypointCircuit? circuit;
    public Transform?[] items = Array.Empty<Transform?>();
}
