using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// The paint on the road as a function of where a cell lies: white edge lines, a dashed centre line (left out
/// on the grid), a chequered start/finish line just past distance 0, a mark in front of every grid slot, and
/// red and white kerb blocks. A road that is not raced on (open country) has no start line and no gap in its
/// dashes. The ribbon asks it where cells must break so that every cell has one colour.
/// </summary>
public sealed class RoadMarkings
{
    public const float DashLength = 3f;
    public const float DashPeriod = 9f;
    public const float CheckerCell = 0.8f;
    public const float StartLineLength = 2f * CheckerCell;
    /// <summary>Grid marks sit just ahead of a slot's centre, in front of the car's nose.</summary>
    public const float GridMarkLead = 2.6f;
    public const float GridMarkLength = 0.3f;
    public const float KerbBlock = 2f;
    private const float GridZoneSlack = 4f;
    /// <summary>How far before a kerbed bend the road is darkened by braking tyres, how finely that is looked for, and how dark it gets.</summary>
    private const float BrakingZone = 60f, BrakingStep = 10f, RubberShade = 0.72f;
    /// <summary>
    /// The rubbered band of the racing line, from its middle outwards: a dark core where the tyres run most,
    /// then a paler fringe, each with its shade of the bare road.
    /// </summary>
    public static readonly (float halfWidth, float shade)[] LineBands = { (0.9f, 0.66f), (1.7f, 0.82f) };

    private readonly TrackLayout layout;
    private readonly TrackCrossSection section;
    private readonly KerbZones kerbs;
    private readonly IReadOnlyList<GridSlot> grid;
    private readonly SurfacePalette palette;
    private readonly bool raced;
    private readonly int checkerColumns;
    private readonly float checkerWidth;

    public RoadMarkings(TrackLayout layout, TrackCrossSection section, KerbZones kerbs, IReadOnlyList<GridSlot> grid, SurfacePalette palette, bool raced = true)
    {
        this.layout = layout;
        this.section = section;
        this.kerbs = kerbs;
        this.grid = grid;
        this.palette = palette;
        this.raced = raced;
        Line = raced ? new RacingLine(layout, section) : null;
        float paintedWidth = 2f * section.EdgeLineInner;
        checkerColumns = Math.Max(2, (int)MathF.Round(paintedWidth / CheckerCell));
        checkerWidth = paintedWidth / checkerColumns;
    }

    /// <summary>The line the cars take on a raced road, laid darker with rubber; null on a road nobody races on.</summary>
    public RacingLine? Line { get; }

    public bool OnStartLine(float distance) => raced && layout.Wrap(distance) < StartLineLength;

    /// <summary>Adds every distance in (from, to) where the paint along the road changes.</summary>
    public void AddRowBreaks(float from, float to, List<float> breaks)
    {
        AddMultiples(from, to, DashPeriod, 0f, breaks);
        AddMultiples(from, to, DashPeriod, DashLength, breaks);
        AddIfInside(from, to, CheckerCell, breaks);
        AddIfInside(from, to, StartLineLength, breaks);
        foreach (GridSlot slot in grid)
        {
            float markStart = slot.Distance + GridMarkLead;
            AddIfInside(from, to, markStart, breaks);
            AddIfInside(from, to, markStart + GridMarkLength, breaks);
        }
        for (float d = MathF.Ceiling(from / KerbBlock) * KerbBlock; d < to; d += KerbBlock)
            if (kerbs.HasKerb(d - KerbBlock) || kerbs.HasKerb(d) || kerbs.HasKerb(d + KerbBlock)) AddIfInside(from, to, d, breaks);
    }

    /// <summary>The lateral cell edges across the road for a row whose middle lies at <paramref name="distance"/>, left to right.</summary>
    public void AddColumns(float distance, List<float> columns)
    {
        float half = section.RoadHalfWidth, inner = section.EdgeLineInner;
        columns.Add(-half);
        columns.Add(-inner);
        if (OnStartLine(distance))
        {
            for (int c = 1; c < checkerColumns; c++) columns.Add(-inner + c * checkerWidth);
        }
        else
        {
            columns.Add(-TrackCrossSection.CentreLineHalfWidth);
            columns.Add(TrackCrossSection.CentreLineHalfWidth);
        }
        columns.Add(inner);
        columns.Add(half);
    }

    /// <summary>The colour of the road cell whose middle lies at this distance and lateral offset.</summary>
    public Rgba RoadColour(float distance, float lateral) => PaintColour(distance, lateral) ?? AsphaltColour(layout.Wrap(distance));

    /// <summary>The paint of the road cell whose middle lies at this distance and lateral offset; null where the road is bare.</summary>
    public Rgba? PaintColour(float distance, float lateral)
    {
        float d = layout.Wrap(distance);
        if (MathF.Abs(lateral) > section.EdgeLineInner) return TrackPalette.Paint;
        if (OnStartLine(d)) return CheckerColour(d, lateral);
        if (OnGridMark(d, lateral)) return TrackPalette.Paint;
        if (MathF.Abs(lateral) < TrackCrossSection.CentreLineHalfWidth && OnDash(d)) return TrackPalette.Paint;
        return null;
    }

    /// <summary>
    /// The bare road's colour at a distance along it: worn in long patches, and darkened by rubber in the
    /// braking zones that lead into the kerbed bends.
    /// </summary>
    public Rgba AsphaltColour(float distance)
    {
        Rgba worn = Rgba.Lerp(palette.Asphalt, palette.AsphaltWorn, ValueNoise.Sample(layout.Wrap(distance) / 40f, 0.5f, 11) * 0.7f);
        float rubber = 0f;
        for (float ahead = BrakingStep; ahead <= BrakingZone; ahead += BrakingStep)
            rubber = MathF.Max(rubber, kerbs.AmountAt(distance + ahead) * (1f - ahead / BrakingZone * 0.5f));
        rubber *= 1f - kerbs.AmountAt(distance);
        return SurfaceDetail.OnLayer(Rgba.Lerp(worn, worn * RubberShade, rubber), SurfaceDetail.AsphaltLayer);
    }

    public Rgba KerbColour(float distance) =>
        (int)MathF.Floor(layout.Wrap(distance) / KerbBlock) % 2 == 0 ? TrackPalette.KerbRed : TrackPalette.KerbWhite;

    public Rgba RunoffColour(float distance) => kerbs.HasKerb(distance)
        ? SurfaceDetail.OnLayer(TrackPalette.Gravel, SurfaceDetail.RockLayer)
        : SurfaceDetail.OnLayer(palette.Runoff, SurfaceDetail.GroundLayer);

    private Rgba CheckerColour(float distance, float lateral)
    {
        int row = (int)MathF.Floor(distance / CheckerCell);
        int column = (int)MathF.Floor((lateral + section.EdgeLineInner) / checkerWidth);
        return (row + column) % 2 == 0 ? TrackPalette.Paint : TrackPalette.CheckerDark;
    }

    private bool OnGridMark(float distance, float lateral)
    {
        foreach (GridSlot slot in grid)
        {
            float markStart = slot.Distance + GridMarkLead;
            if (distance < markStart || distance >= markStart + GridMarkLength) continue;
            if (MathF.Sign(lateral) == MathF.Sign(slot.Lateral) && MathF.Abs(lateral) > TrackCrossSection.CentreLineHalfWidth) return true;
        }
        return false;
    }

    private bool OnDash(float distance)
    {
        // No dashes on the grid, nor a stub of one just past the start/finish line.
        if (raced && (distance < DashPeriod || distance > layout.Length - StartGrid.Depth - GridZoneSlack)) return false;
        return distance % DashPeriod < DashLength;
    }

    private static void AddMultiples(float from, float to, float period, float phase, List<float> breaks)
    {
        for (float d = MathF.Ceiling((from - phase) / period) * period + phase; d < to; d += period) AddIfInside(from, to, d, breaks);
    }

    private static void AddIfInside(float from, float to, float value, List<float> breaks)
    {
        if (value > from && value < to) breaks.Add(value);
    }
}
