namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// One corner of a circuit outline: the point where the straights either side of it would meet, seen from
/// above, the radius of the arc that rounds it off, and the height of the road at the middle of that arc.
/// </summary>
public readonly struct OutlineCorner
{
    public OutlineCorner(float x, float z, float radius, float height = 0f)
    {
        if (!(radius > 0f)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "A corner needs a radius.");
        X = x;
        Z = z;
        Radius = radius;
        Height = height;
    }

    public float X { get; }
    public float Z { get; }
    public float Radius { get; }
    public float Height { get; }
}
