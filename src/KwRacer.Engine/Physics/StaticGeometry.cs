using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace KwRacer.Engine.Physics;

/// <summary>
/// The world's static triangle meshes (roads, terrain, barriers), kept out of Jitter2's dynamic tree in a
/// uniform grid over the ground plane. The grid is rebuilt in one pass, when meshes joined or left since the
/// last step, so a scene's ground costs one build however many tiles it has. Triangles face one way only.
/// Each cell knows the layers of its triangles, so a ray cast for other layers (a car's obstacle sensors
/// look for barriers, not the road) passes over the road and terrain without reading them. The layers are
/// those of the meshes' objects when the grid was built.
/// </summary>
internal sealed class StaticGeometry
{
    /// <summary>
    /// One world-space triangle and the collider it belongs to. Its bounds live, rounded outwards, in the grid's cell
    /// entries; a query reads this record only for triangles whose rounded bounds it meets, and a smaller record is
    /// fewer waits on memory.
    /// </summary>
    public readonly struct Triangle
    {
        public Triangle(JVector a, JVector b, JVector c, int owner)
        {
            A = a;
            B = b;
            C = c;
            JVector n = JVector.Cross(b - a, c - a);
            float length = n.Length();
            Normal = length > 0f ? n * (1f / length) : JVector.UnitY;
            Owner = owner;
        }

        /// <summary>The same triangle under another owner's index.</summary>
        public Triangle(in Triangle triangle, int owner)
        {
            Normal = triangle.Normal;
            A = triangle.A;
            B = triangle.B;
            C = triangle.C;
            Owner = owner;
        }

        /// <summary>The normal first, as the ray test reads it first to turn away back faces.</summary>
        public JVector Normal { get; }
        public JVector A { get; }
        public JVector B { get; }
        public JVector C { get; }
        public int Owner { get; }

        public JVector Min => JVector.Min(A, JVector.Min(B, C));
        public JVector Max => JVector.Max(A, JVector.Max(B, C));
    }

    private const float TargetCellSize = 8f;

    /// <summary>Slack on bounds tests, so a ray that ends exactly on a flat ground is not lost to rounding.</summary>
    private const float Slack = 1e-3f;
    private const int MaxCellsPerSide = 1024;

    /// <summary>
    /// What a query reads of a cell before its entries, kept together: the run of its entries, the layers of its
    /// triangles and the top of their bounds, so a cell a query has not touched lately costs one wait on memory.
    /// </summary>
    private struct Cell
    {
        public int Start, End, Layers;
        public float Top;
    }

    private readonly List<Collider> colliders = new();
    /// <summary>The triangles of the colliders that joined since the last build; once built, a collider's live only in <see cref="triangles"/>.</summary>
    private readonly Dictionary<Collider, JTriangle[]> joining = new();
    private Triangle[] triangles = Array.Empty<Triangle>();
    private Collider[] owners = Array.Empty<Collider>();
    private int triangleCount;
    private Cell[] cells = Array.Empty<Cell>();
    private GroundCellEntries cellBounds = new(0, JVector.Zero, JVector.Zero);
    private int[] ownerLayerBits = Array.Empty<int>();
    /// <summary>Each triangle's layer, so a ray for other layers turns a triangle away without reading its record.</summary>
    private byte[] triangleLayers = Array.Empty<byte>();
    private int layersPresent;
    private float originX, originZ, cellSize = TargetCellSize, inverseCell = 1f / TargetCellSize;
    private int cellsX, cellsZ;
    private JVector boundsMin, boundsMax;
    private bool dirty;

    public int ColliderCount => colliders.Count;

    public ReadOnlySpan<Triangle> Triangles => triangles.AsSpan(0, triangleCount);

    /// <summary>The collider that owns a triangle.</summary>
    public Collider OwnerOf(in Triangle triangle) => owners[triangle.Owner];

    /// <summary>Adds a collider's world-space triangles; the grid is rebuilt on the next <see cref="Refresh"/>.</summary>
    public void Add(Collider collider, JTriangle[] worldTriangles)
    {
        colliders.Add(collider);
        joining.Add(collider, worldTriangles);
        dirty = true;
    }

    public bool Remove(Collider collider)
    {
        int index = colliders.IndexOf(collider);
        if (index < 0) return false;
        colliders.RemoveAt(index);
        joining.Remove(collider);
        dirty = true;
        return true;
    }

    /// <summary>Rebuilds the grid if meshes joined or left since the last build.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        Gather();
        Bin();
    }

    // The build runs once per scene load, mostly before the JIT would have optimised it: optimise at once.
    /// <summary>
    /// Gathers the triangles of the colliders in order: those built before, as they stand, then those that
    /// joined since, whose own lists are let go once copied in.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Gather()
    {
        var builtIndex = new int[owners.Length];
        int total = 0;
        for (int o = 0; o < owners.Length; o++)
        {
            int index = joining.ContainsKey(owners[o]) ? -1 : colliders.IndexOf(owners[o]);
            builtIndex[o] = index;
        }
        for (int i = 0; i < triangleCount; i++)
            if (builtIndex[triangles[i].Owner] >= 0) total++;
        foreach (JTriangle[] list in joining.Values) total += list.Length;

        var gathered = new Triangle[total];
        int count = 0;
        for (int i = 0; i < triangleCount; i++)
        {
            ref readonly Triangle t = ref triangles[i];
            if (builtIndex[t.Owner] is var index and >= 0) gathered[count++] = new Triangle(t, index);
        }
        owners = colliders.ToArray();
        for (int o = 0; o < owners.Length; o++)
        {
            if (!joining.TryGetValue(owners[o], out JTriangle[]? list)) continue;
            foreach (JTriangle t in list) gathered[count++] = new Triangle(t.V0, t.V1, t.V2, o);
        }
        joining.Clear();
        triangles = gathered;
        triangleCount = count;

        ownerLayerBits = new int[owners.Length];
        layersPresent = 0;
        for (int o = 0; o < owners.Length; o++)
        {
            ownerLayerBits[o] = 1 << owners[o].sceneObject.layer;
            layersPresent |= ownerLayerBits[o];
        }
        triangleLayers = new byte[triangleCount];
        for (int i = 0; i < triangleCount; i++) triangleLayers[i] = (byte)owners[triangles[i].Owner].sceneObject.layer;
        boundsMin = new JVector(float.MaxValue);
        boundsMax = new JVector(float.MinValue);
        for (int i = 0; i < triangleCount; i++)
        {
            boundsMin = JVector.Min(boundsMin, triangles[i].Min);
            boundsMax = JVector.Max(boundsMax, triangles[i].Max);
        }
        boundsMin -= new JVector(Slack);
        boundsMax += new JVector(Slack);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bin()
    {
        if (triangleCount == 0)
        {
            cellsX = cellsZ = 0;
            cells = Array.Empty<Cell>();
            return;
        }
        float width = boundsMax.X - boundsMin.X, depth = boundsMax.Z - boundsMin.Z;
        cellSize = MathF.Max(TargetCellSize, MathF.Max(width, depth) / MaxCellsPerSide);
        inverseCell = 1f / cellSize;
        originX = boundsMin.X;
        originZ = boundsMin.Z;
        cellsX = Math.Max(1, (int)MathF.Ceiling(width * inverseCell));
        cellsZ = Math.Max(1, (int)MathF.Ceiling(depth * inverseCell));

        var counts = new int[cellsX * cellsZ + 1];
        for (int i = 0; i < triangleCount; i++)
        {
            CellRange(triangles[i].Min, triangles[i].Max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) counts[z * cellsX + x + 1]++;
        }
        for (int c = 1; c < counts.Length; c++) counts[c] = counts[c - 1] + GroundCellEntries.Padded(counts[c]);
        cellBounds = new GroundCellEntries(counts[^1], boundsMin, boundsMax);
        cells = new Cell[cellsX * cellsZ];
        for (int c = 0; c < cells.Length; c++) cells[c] = new Cell { Start = counts[c], End = counts[c + 1], Top = float.MinValue };
        var fill = new int[cellsX * cellsZ];
        Array.Copy(counts, fill, fill.Length);
        for (int i = 0; i < triangleCount; i++)
        {
            JVector min = triangles[i].Min, max = triangles[i].Max;
            CellRange(min, max, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * cellsX + x;
                    int layerBit = ownerLayerBits[triangles[i].Owner];
                    CellEntryBounds.Leading leading = (x == x0 ? CellEntryBounds.Leading.Column : 0) | (z == z0 ? CellEntryBounds.Leading.Row : 0);
                    cellBounds.Set(fill[cell]++, min, max, i, leading);
                    cells[cell].Top = MathF.Max(cells[cell].Top, max.Y);
                    cells[cell].Layers |= layerBit;
                }
        }
    }

    private void CellRange(in JVector min, in JVector max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - originX) * inverseCell), 0, cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Z - originZ) * inverseCell), 0, cellsZ - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - originX) * inverseCell), 0, cellsX - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Z - originZ) * inverseCell), 0, cellsZ - 1);
    }

    /// <summary>
    /// Adds to <paramref name="found"/> each triangle whose bounds overlap the box, once: in the first cell,
    /// row by row, that both the box and the triangle's bounds cover, so a triangle under several of the box's
    /// cells is counted without a record of what was counted.
    /// </summary>
    public void Query(in JVector min, in JVector max, List<int> found)
    {
        if (cellsX == 0 || max.X < boundsMin.X || max.Z < boundsMin.Z || min.X > boundsMax.X || min.Z > boundsMax.Z
            || max.Y < boundsMin.Y || min.Y > boundsMax.Y) return;
        CellRange(min, max, out int x0, out int z0, out int x1, out int z1);
        var box = new GroundCellEntries.Box(min, max, cellBounds);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                ref readonly Cell cell = ref cells[z * cellsX + x];
                // A body riding on its wheels is above every triangle of the cells under it.
                if (cell.Top < min.Y) continue;
                // Past the box's first column a triangle counts only where its own bounds begin, and so past its first row.
                CellEntryBounds.Leading needed = (x > x0 ? CellEntryBounds.Leading.Column : 0) | (z > z0 ? CellEntryBounds.Leading.Row : 0);
                for (int k = cell.Start; k < cell.End; k += GroundCellEntries.Lanes)
                    for (uint meeting = cellBounds.MeetingLeading(k, box, needed); meeting != 0; meeting &= meeting - 1)
                    {
                        int i = cellBounds.Item(k, BitOperations.TrailingZeroCount(meeting));
                        if (Meets(triangles[i], min, max)) found.Add(i);
                    }
            }
    }

    /// <summary>
    /// The nearest front face along a unit ray within <paramref name="maxDistance"/>, among triangles whose
    /// collider's layer is in <paramref name="layerMask"/>. Walks the grid cells the ray crosses in order.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxDistance, int layerMask, out float distance, out int triangle)
    {
        distance = maxDistance;
        triangle = -1;
        if (cellsX == 0 || (layersPresent & layerMask) == 0) return false;
        if (WithinOneCell(origin, direction, maxDistance, out int only, out JVector end))
        {
            // A short steep ray, such as a wheel's, reads one cell and needs no walk.
            ScanCell(only, origin, direction, JVector.Min(origin, end) - new JVector(Slack), JVector.Max(origin, end) + new JVector(Slack),
                layerMask, ref distance, ref triangle);
            return triangle >= 0;
        }
        if (!ClipToBounds(origin, direction, maxDistance, out float enter, out float exit)) return false;

        JVector start = origin + direction * enter;
        int x = Math.Clamp((int)MathF.Floor((start.X - originX) * inverseCell), 0, cellsX - 1);
        int z = Math.Clamp((int)MathF.Floor((start.Z - originZ) * inverseCell), 0, cellsZ - 1);
        int stepX = direction.X > 0f ? 1 : -1, stepZ = direction.Z > 0f ? 1 : -1;
        float nextX = direction.X != 0f ? (originX + (x + (stepX > 0 ? 1 : 0)) * cellSize - origin.X) / direction.X : float.PositiveInfinity;
        float nextZ = direction.Z != 0f ? (originZ + (z + (stepZ > 0 ? 1 : 0)) * cellSize - origin.Z) / direction.Z : float.PositiveInfinity;
        float deltaX = direction.X != 0f ? cellSize / MathF.Abs(direction.X) : float.PositiveInfinity;
        float deltaZ = direction.Z != 0f ? cellSize / MathF.Abs(direction.Z) : float.PositiveInfinity;

        float cellEnter = enter;
        while (true)
        {
            float cellExit = MathF.Min(nextX, nextZ);
            // The stretch of the ray inside this cell: triangles whose bounds miss it are skipped unread.
            JVector p0 = origin + direction * cellEnter, p1 = origin + direction * MathF.Min(cellExit, MathF.Min(exit, distance));
            JVector low = JVector.Min(p0, p1) - new JVector(Slack), high = JVector.Max(p0, p1) + new JVector(Slack);
            ScanCell(z * cellsX + x, origin, direction, low, high, layerMask, ref distance, ref triangle);
            cellEnter = cellExit;
            if (triangle >= 0 && distance <= cellExit || cellExit > exit) break;
            if (nextX < nextZ)
            {
                x += stepX;
                nextX += deltaX;
                if (x < 0 || x >= cellsX) break;
            }
            else
            {
                z += stepZ;
                nextZ += deltaZ;
                if (z < 0 || z >= cellsZ) break;
            }
        }
        return triangle >= 0;
    }

    /// <summary>Whether the whole ray, from its origin to <paramref name="maxDistance"/>, lies over one cell of the grid.</summary>
    private bool WithinOneCell(in JVector origin, in JVector direction, float maxDistance, out int cell, out JVector end)
    {
        cell = -1;
        end = origin + direction * maxDistance;
        if (!float.IsFinite(end.X) || !float.IsFinite(end.Z)) return false;
        float x = MathF.Floor((origin.X - originX) * inverseCell), z = MathF.Floor((origin.Z - originZ) * inverseCell);
        if (x != MathF.Floor((end.X - originX) * inverseCell) || z != MathF.Floor((end.Z - originZ) * inverseCell)) return false;
        if (x < 0f || z < 0f || x >= cellsX || z >= cellsZ) return false;
        cell = (int)z * cellsX + (int)x;
        return true;
    }

    /// <summary>
    /// The nearest front face among one cell's triangles on the masked layers whose bounds meet the box. The
    /// cell's layers, taken when the grid was built, settle whether to look at all; an entry whose rounded bounds
    /// meet the box is then held to its triangle's own bounds and layer.
    /// </summary>
    private void ScanCell(int cell, in JVector origin, in JVector direction, in JVector low, in JVector high, int layerMask, ref float distance, ref int triangle)
    {
        ref readonly Cell entries = ref cells[cell];
        if ((entries.Layers & layerMask) == 0) return;
        var box = new GroundCellEntries.Box(low, high, cellBounds);
        for (int k = entries.Start; k < entries.End; k += GroundCellEntries.Lanes)
            for (uint meeting = cellBounds.Meeting(k, box); meeting != 0; meeting &= meeting - 1)
            {
                int i = cellBounds.Item(k, BitOperations.TrailingZeroCount(meeting));
                if ((1 << triangleLayers[i] & layerMask) == 0) continue;
                ref readonly Triangle t = ref triangles[i];
                // The triangle's own bounds are tested last, for the few the ray meets: the test settles the same triangles in any order.
                if (Intersect(t, origin, direction, out float along) && along < distance && Meets(t, low, high))
                {
                    distance = along;
                    triangle = i;
                }
            }
    }

    /// <summary>Whether a triangle's own bounds meet a box: the grid's entries hold them rounded outwards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Meets(in Triangle t, in JVector low, in JVector high)
    {
        JVector min = t.Min, max = t.Max;
        return max.X >= low.X && min.X <= high.X && max.Z >= low.Z && min.Z <= high.Z && max.Y >= low.Y && min.Y <= high.Y;
    }

    /// <summary>The part of the ray inside the geometry's bounding box.</summary>
    private bool ClipToBounds(in JVector origin, in JVector direction, float maxDistance, out float enter, out float exit)
    {
        enter = 0f;
        exit = maxDistance;
        return Slab(origin.X, direction.X, boundsMin.X, boundsMax.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, boundsMin.Y, boundsMax.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, boundsMin.Z, boundsMax.Z, ref enter, ref exit);
    }

    private static bool Slab(float origin, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (direction == 0f) return origin >= min && origin <= max;
        float inverse = 1f / direction;
        float t0 = (min - origin) * inverse, t1 = (max - origin) * inverse;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        exit = MathF.Min(exit, t1);
        return enter <= exit;
    }

    /// <summary>Ray against the front face of a triangle (Möller–Trumbore, back faces culled).</summary>
    private static bool Intersect(in Triangle t, in JVector origin, in JVector direction, out float along)
    {
        along = 0f;
        if (JVector.Dot(direction, t.Normal) >= 0f) return false;
        JVector e1 = t.B - t.A, e2 = t.C - t.A;
        JVector p = JVector.Cross(direction, e2);
        float determinant = JVector.Dot(e1, p);
        if (MathF.Abs(determinant) < 1e-12f) return false;
        float inverse = 1f / determinant;
        JVector s = origin - t.A;
        float u = JVector.Dot(s, p) * inverse;
        if (u < 0f || u > 1f) return false;
        JVector q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f) return false;
        along = JVector.Dot(e2, q) * inverse;
        return along >= 0f;
    }
}
