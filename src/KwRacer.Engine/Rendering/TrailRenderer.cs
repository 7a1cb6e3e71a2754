using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>A point a trail has passed, with the scaled game time at which it was laid.</summary>
public readonly record struct TrailPoint(Vec3 position, float time);

/// <summary>
/// Leaves a flat ribbon on the ground along the path its object travels (skid marks): a point is laid each
/// time the object has moved <see cref="minVertexDistance"/> while <see cref="emitting"/>, and each point
/// disappears <see cref="time"/> seconds after it was laid. Points live in world space in a fixed ring, made
/// with the first point, so a trail that stops moving keeps its mark and laying points allocates nothing after it.
/// </summary>
public sealed class TrailRenderer : Component
{
    public const int DefaultCapacity = 512;

    /// <summary>Seconds each point lives.</summary>
    public float time = 5f;
    /// <summary>Ribbon width in metres.</summary>
    public float width = 0.25f;
    public Rgba color = new(0.08f, 0.08f, 0.08f, 0.75f);
    /// <summary>Older parts of the ribbon fade towards transparent.</summary>
    public bool fadeOut = true;
    /// <summary>Lays new points while set; clearing it keeps the points already laid.</summary>
    public bool emitting = true;
    /// <summary>Distance the object must move before a new point is laid.</summary>
    public float minVertexDistance = 0.1f;

    /// <summary>Made when the first point is laid, so a trail that lays none (every one in a headless run) holds none.</summary>
    private TrailPoint[] ring = Array.Empty<TrailPoint>();
    private int capacity = DefaultCapacity;
    private int first;
    private int count;

    /// <summary>The most points kept; the oldest point goes when a new one would exceed it.</summary>
    public int maxPoints
    {
        get => capacity;
        set
        {
            capacity = Math.Max(2, value);
            if (ring.Length == 0 || capacity == ring.Length) return;
            var resized = new TrailPoint[capacity];
            int kept = Math.Min(count, capacity);
            for (int i = 0; i < kept; i++) resized[i] = GetPoint(count - kept + i);
            ring = resized;
            first = 0;
            count = kept;
        }
    }

    public int PointCount => count;

    /// <summary>A laid point, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return ring[(first + index) % ring.Length];
    }

    /// <summary>Where the ribbon ends while emitting: the object's current position, joined to the newest point.</summary>
    public Vec3 HeadPosition => transform.Position;

    public void Clear()
    {
        first = 0;
        count = 0;
    }

    /// <summary>Drops points older than <see cref="time"/> at <paramref name="now"/>, then lays a point at the position if due.</summary>
    public void Sample(Vec3 position, float now)
    {
        while (count > 0 && now - ring[first].time >= time)
        {
            first = (first + 1) % ring.Length;
            count--;
        }
        if (!emitting) return;
        if (ring.Length == 0) ring = new TrailPoint[capacity];
        if (count > 0 && Vec3.Distance(GetPoint(count - 1).position, position) < minVertexDistance) return;
        if (count == ring.Length)
        {
            first = (first + 1) % ring.Length;
            count--;
        }
        ring[(first + count) % ring.Length] = new TrailPoint(position, now);
        count++;
    }

    protected internal override void OnActivate() => Runtime.Rendering.Register(this);

    protected internal override void OnDeactivate()
    {
        Runtime.Rendering.Unregister(this);
        Clear();
    }

    [PresentationOnly]
    protected internal override void OnAfterFrame() => Sample(transform.Position, Time.Time);
}
