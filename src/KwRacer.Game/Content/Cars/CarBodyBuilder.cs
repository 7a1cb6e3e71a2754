using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds a car's body and wheel meshes from its design: the skin of <see cref="CarBodySurface"/>, smooth-shaded,
/// with the cabin open to its glass over a trimmed tub with seats and a dashboard, lamps, grille, mirrors, the
/// style's spoiler and the brake callipers inside the wheels; and a plainer far stand-in.
/// Car frame: origin on the ground under the middle of the car, x right, y up, z forward.
/// </summary>
public static class CarBodyBuilder
{
    /// <summary>Material slots of the body renderer; the brake-light slot is where the brake-light component expects it.</summary>
    public const int PaintSlot = 0, GlassSlot = 1, TrimSlot = 2, ChromeSlot = 3, HeadlightSlot = 4,
        InteriorSlot = 5, GrilleSlot = 6, UndersideSlot = 7, BrakeLightSlot = 8, CalliperSlot = 9, BodySlotCount = 10;

    /// <summary>Material slots of a wheel renderer.</summary>
    public const int TyreSlot = 0, RimSlot = 1, WheelSlotCount = 2;

    public const float GroundClearance = 0.2f;
    public const float TyreWidth = 0.26f;

    /// <summary>How far a lamp, grille or badge stands proud of the face it is on, so it never flickers into it.</summary>
    private const float Proud = 0.004f;

    /// <summary>Where the wheel centres sit: half the track, the front and rear axle positions.</summary>
    public static (float halfTrack, float frontAxle, float rearAxle) WheelLayout(CarDesign design)
    {
        float halfTrack = design.Width * 0.5f - TyreWidth * 0.5f + 0.03f;
        float wheelbase = design.Length * 0.6f;
        return (halfTrack, wheelbase * 0.5f, -wheelbase * 0.5f);
    }

    public static Mesh BuildBody(string meshName, CarDesign design)
    {
        var b = new FacetedMeshBuilder();
        var skin = new CarBodySurface(design);
        float[] stations = skin.Stations(fine: true);
        AddShell(b, skin, stations);
        AddCabin(b, skin, stations, GlassSlot, withInside: true);
        AddTub(b, skin, stations);
        AddInterior(b, skin);
        AddNose(b, skin);
        AddTail(b, skin);
        AddMirrors(b, skin);
        AddSpoiler(b, skin);
        AddCallipers(b, skin);
        return b.Build(meshName, BodySlotCount);
    }

    /// <summary>
    /// The body's far stand-in, for where the car is a few dozen pixels long and for its shadow: the same skin in
    /// fewer sections, without arches, lamps or inside, the windows dark trim, in two draws instead of one per part.
    /// </summary>
    public static Mesh BuildFarBody(string meshName, CarDesign design)
    {
        var b = new FacetedMeshBuilder();
        var skin = new CarBodySurface(design);
        float[] stations = skin.Stations(fine: false);
        int[] profile = { 0, 2, 4, 6, 8, CarBodySurface.HalfProfile - 1 };
        var rows = new Vec3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            float at = stations[i], bottom = skin.Bottom(at), w = skin.HalfWidth(at);
            var ring = new List<Vec3> { new(-w * 0.95f, bottom, skin.Z(at)) };
            foreach (int k in profile) ring.Add(skin.Profile(at, k, -1f));
            for (int k = profile.Length - 2; k >= 0; k--) ring.Add(skin.Profile(at, profile[k], 1f));
            ring.Add(new Vec3(w * 0.95f, bottom, skin.Z(at)));
            ring.Add(ring[0]);
            rows[i] = ring.ToArray();
        }
        int floor = rows[0].Length - 2;
        b.Surface(rows, (_, j) => j == floor || j == 0 || j == floor - 1 ? TrimSlot : PaintSlot);
        Cap(b, rows[0], facingForward: false, PaintSlot);
        Cap(b, rows[^1], facingForward: true, PaintSlot);
        AddCabin(b, skin, stations, TrimSlot, withInside: false);
        return b.Build(meshName, TrimSlot + 1);
    }

    /// <summary>
    /// The skin as rings from tail to nose. Below the paint's lower edge the body steps in to the tyres' inner faces,
    /// so the tyres stand clear of it under their arches, as on a real car, instead of hiding inside the shell.
    /// Over the cabin's floor the top is left open: the tub and the glass close it.
    /// </summary>
    private static void AddShell(FacetedMeshBuilder b, CarBodySurface skin, float[] stations)
    {
        const int half = CarBodySurface.HalfProfile;
        var rows = new Vec3[stations.Length][];
        for (int i = 0; i < stations.Length; i++)
        {
            float at = stations[i], bottom = skin.Bottom(at), low = skin.LowerEdge(at), z = skin.Z(at);
            float inset = MathF.Min(skin.Inset, skin.HalfWidth(at) * 0.9f);
            var ring = new List<Vec3> { new(-inset, bottom, z), new(-inset, low, z) };
            for (int k = 0; k < half; k++) ring.Add(skin.Profile(at, k, -1f));
            for (int k = half - 2; k >= 0; k--) ring.Add(skin.Profile(at, k, 1f));
            ring.Add(new Vec3(inset, low, z));
            ring.Add(new Vec3(inset, bottom, z));
            ring.Add(ring[0]);
            rows[i] = ring.ToArray();
        }
        int columns = rows[0].Length - 1, lastPaint = columns - 3;
        int openFrom = 2 + skin.CabinBase, openTo = 2 + 2 * (half - 1) - skin.CabinBase;
        CarBodyStyle style = skin.Style;
        int SlotOf(int i, int j)
        {
            if (j >= openFrom && j < openTo && stations[i] >= style.RearBase && stations[i + 1] <= style.WindscreenBase) return -1;
            if (j == 0 || j == columns - 2) return TrimSlot;
            if (j == 1 || j == columns - 3 || j == columns - 1) return UndersideSlot;
            return j >= 2 && j < lastPaint ? PaintSlot : UndersideSlot;
        }
        b.Surface(rows, SlotOf);
        foreach ((Vec3[] ring, bool forward) in new[] { (rows[0], false), (rows[^1], true) })
        {
            // The paint's face down to its lower edge, and dark between the tyres below it.
            Cap(b, ring[1..^2], facingForward: forward, PaintSlot);
            Vec3 floorLeft = ring[0], edgeLeft = ring[1], edgeRight = ring[^3], floorRight = ring[^2];
            if (forward) b.Quad(UndersideSlot, floorLeft, floorRight, edgeRight, edgeLeft);
            else b.Quad(UndersideSlot, floorRight, floorLeft, edgeLeft, edgeRight);
        }
    }

    /// <summary>Closes an end of the body: the outline, from left to right over the top, fanned from a point in its middle.</summary>
    private static void Cap(FacetedMeshBuilder b, Vec3[] ring, bool facingForward, int slot)
    {
        float low = ring.Min(p => p.y), top = ring.Max(p => p.y);
        var centre = new Vec3(0f, (low + top) * 0.5f, ring[0].z);
        for (int e = 0; e < ring.Length; e++)
        {
            Vec3 p = ring[e], q = ring[(e + 1) % ring.Length];
            if (facingForward) b.Triangle(slot, centre, q, p);
            else b.Triangle(slot, centre, p, q);
        }
    }

    /// <summary>
    /// The cabin: a skin lifted from the body's top to the roof between the cabin's ends. Its sides and its sloping
    /// ends are glass (glazed on both faces, so the far windows tint the view again from inside and the glass reads as
    /// glass), the roof and its rails paint, lined inside.
    /// </summary>
    private static void AddCabin(FacetedMeshBuilder b, CarBodySurface skin, float[] stations, int glassSlot, bool withInside)
    {
        CarBodyStyle style = skin.Style;
        float[] cabin = stations.Where(s => s >= style.RearBase && s <= style.WindscreenBase).ToArray();
        int last = CarBodySurface.HalfProfile - 1 - skin.CabinBase;
        var rows = new Vec3[cabin.Length][];
        for (int i = 0; i < cabin.Length; i++)
        {
            var ring = new List<Vec3>();
            for (int m = 0; m <= last; m++) ring.Add(skin.Cabin(cabin[i], m, -1f));
            for (int m = last - 1; m >= 0; m--) ring.Add(skin.Cabin(cabin[i], m, 1f));
            rows[i] = ring.ToArray();
        }
        int columns = rows[0].Length - 1;
        float pillar = MathUtil.LerpUnclamped(style.RoofRear, style.RoofFront, 0.45f);
        int SlotOf(int i, int j)
        {
            bool side = j == 0 || j == columns - 1, rail = j == 1 || j == columns - 2;
            float middle = (cabin[i] + cabin[i + 1]) * 0.5f;
            bool roof = middle > style.RoofRear && middle < style.RoofFront;
            if (side) return style.BPillar && MathF.Abs(middle - pillar) < 0.012f ? TrimSlot : glassSlot;
            if (rail) return PaintSlot;
            return roof ? PaintSlot : glassSlot;
        }
        int InsideOf(int i, int j) => !withInside ? -1 : SlotOf(i, j) == glassSlot ? glassSlot : InteriorSlot;
        b.Surface(rows, SlotOf, InsideOf);
    }

    /// <summary>
    /// The cabin's tub under the glass: sides and floor lined in the interior's colour, closed at both ends. Its sides
    /// step in under the glass's foot to stand inside the wheels' arches and the sills.
    /// </summary>
    private static void AddTub(FacetedMeshBuilder b, CarBodySurface skin, float[] stations)
    {
        CarBodyStyle style = skin.Style;
        float floor = GroundClearance + 0.04f, wall = skin.Inset - 0.02f;
        float[] cabin = stations.Where(s => s >= style.RearBase && s <= style.WindscreenBase).ToArray();
        var rows = new Vec3[cabin.Length][];
        for (int i = 0; i < cabin.Length; i++)
        {
            Vec3 left = skin.Profile(cabin[i], skin.CabinBase, -1f), right = skin.Profile(cabin[i], skin.CabinBase, 1f);
            float ledge = MathF.Min(MathF.Abs(left.x) * 0.97f, wall), ledgeY = left.y - 0.04f;
            rows[i] = new[]
            {
                left, new Vec3(-ledge, ledgeY, left.z), new Vec3(-wall, floor, left.z),
                new Vec3(wall, floor, right.z), new Vec3(ledge, ledgeY, right.z), right,
            };
        }
        b.Surface(rows, (_, _) => InteriorSlot);
        foreach ((float at, float facing) in new[] { (style.RearBase, 1f), (style.WindscreenBase, -1f) })
        {
            var end = new List<Vec3>();
            for (int k = skin.CabinBase; k < CarBodySurface.HalfProfile; k++) end.Add(skin.Profile(at, k, -1f));
            for (int k = CarBodySurface.HalfProfile - 2; k >= skin.CabinBase; k--) end.Add(skin.Profile(at, k, 1f));
            float z = skin.Z(at), lowest = end.Min(p => p.y);
            end.Add(new Vec3(wall, floor, z));
            end.Add(new Vec3(-wall, floor, z));
            // Fanned from low in the middle, which sees the whole outline, the top's dip between high wings included.
            var centre = new Vec3(0f, (floor + lowest) * 0.5f, z);
            for (int e = 0; e < end.Count; e++)
            {
                Vec3 p = end[e], q = end[(e + 1) % end.Count];
                if (facing > 0f) b.Triangle(InteriorSlot, centre, q, p);
                else b.Triangle(InteriorSlot, centre, p, q);
            }
        }
    }

    /// <summary>
    /// A dashboard under the windscreen with a hooded binnacle in front of the driver, and two bucket seats. The space
    /// above the driver's seat and in front of it is left open for the driver and the controls.
    /// </summary>
    private static void AddInterior(FacetedMeshBuilder b, CarBodySurface skin)
    {
        CarDesign design = skin.Design;
        CarBodyStyle style = skin.Style;
        float floor = GroundClearance + 0.04f;
        float frontZ = skin.Z(style.WindscreenBase), rearZ = skin.Z(style.RearBase);
        // The dashboard stands back from the windscreen's foot and below the lowest point of it, so it stays inside the glass.
        float frontBase = skin.Profile(style.WindscreenBase, CarBodySurface.HalfProfile - 1, -1f).y;
        float inner = MathF.Abs(skin.Profile(0.5f, skin.CabinBase, -1f).x) * 0.9f, length = frontZ - rearZ;

        float dashDepth = MathF.Min(0.4f, length * 0.28f), dashTop = frontBase - 0.02f, dashHeight = 0.22f;
        b.Box(InteriorSlot, new Vec3(0f, dashTop - dashHeight * 0.5f, frontZ - 0.06f - dashDepth * 0.5f), new Vec3(inner * 2f, dashHeight, dashDepth));
        float driverX = -design.Width * 0.2f;
        b.Box(TrimSlot, new Vec3(driverX, dashTop + 0.03f, frontZ - 0.06f - dashDepth + 0.08f), new Vec3(0.34f, 0.06f, 0.16f));

        // Bucket seats under the driver's and the passenger's hips, backs reclined behind them.
        float cushionTop = floor + 0.12f, seatZ = -design.Length * 0.03f - 0.2f;
        float backHeight = MathF.Max(0.3f, (design.Height - 0.12f - cushionTop) * 0.85f);
        foreach (float x in new[] { driverX, -driverX })
        {
            b.Box(InteriorSlot, new Vec3(x, (floor + cushionTop) * 0.5f, seatZ + 0.1f), new Vec3(0.42f, cushionTop - floor, 0.48f));
            b.Box(TrimSlot, new Vec3(x, cushionTop + backHeight * 0.5f, seatZ - 0.2f), new Vec3(0.42f, backHeight, 0.1f));
            foreach (float bolster in new[] { -1f, 1f })
                b.Box(InteriorSlot, new Vec3(x + bolster * 0.19f, cushionTop + backHeight * 0.3f, seatZ - 0.14f), new Vec3(0.06f, backHeight * 0.6f, 0.12f));
        }
    }

    /// <summary>The nose's face: headlights in the style's shape, the grille between them (chrome-rimmed on some) and a low intake.</summary>
    private static void AddNose(FacetedMeshBuilder b, CarBodySurface skin)
    {
        float z = skin.Z(1f) + Proud, w = skin.HalfWidth(1f), low = skin.LowerEdge(1f), top = skin.Top(1f);
        float face = top - low, lampY = low + face * 0.68f;
        CarBodyStyle style = skin.Style;
        switch (style.Lamps)
        {
            case LampShape.Round:
                Plate(b, GrilleSlot, z, 0f, low + face * 0.62f, w * 0.9f, face * 0.3f, forward: true);
                if (style.Chrome) Plate(b, ChromeSlot, z - Proud * 0.5f, 0f, low + face * 0.62f, w * 0.93f, face * 0.34f, forward: true);
                foreach (float side in new[] { -1f, 1f })
                    foreach (float x in new[] { 0.72f, 0.45f })
                        Disc(b, HeadlightSlot, new Vec3(side * w * x, low + face * 0.62f, z + Proud), MathF.Min(0.085f, face * 0.26f), forward: true);
                break;
            case LampShape.Slim:
                foreach (float side in new[] { -1f, 1f })
                    Plate(b, HeadlightSlot, z, side * w * 0.68f, lampY + face * 0.1f, w * 0.2f, MathF.Min(0.03f, face * 0.12f), forward: true);
                Plate(b, GrilleSlot, z, 0f, low + face * 0.3f, w * 0.7f, face * 0.18f, forward: true);
                break;
            default:
                foreach (float side in new[] { -1f, 1f })
                    Plate(b, HeadlightSlot, z, side * w * 0.68f, lampY, w * 0.19f, MathF.Min(0.06f, face * 0.15f), forward: true);
                Plate(b, GrilleSlot, z, 0f, lampY - face * 0.08f, w * 0.4f, face * 0.16f, forward: true);
                if (style.Chrome) Plate(b, ChromeSlot, z - Proud * 0.5f, 0f, lampY - face * 0.08f, w * 0.43f, face * 0.2f, forward: true);
                Plate(b, GrilleSlot, z, 0f, low + face * 0.16f, w * 0.55f, face * 0.08f, forward: true);
                break;
        }
    }

    /// <summary>The tail's face: brake lights in the style's shape, a dark diffuser band and chrome tailpipes.</summary>
    private static void AddTail(FacetedMeshBuilder b, CarBodySurface skin)
    {
        float z = skin.Z(0f) - Proud, w = skin.HalfWidth(0f), low = skin.LowerEdge(0f), top = skin.Top(0f);
        float face = top - low, lampY = low + face * 0.7f;
        switch (skin.Style.Lamps)
        {
            case LampShape.Slim:
                Plate(b, BrakeLightSlot, z, 0f, lampY, w * 0.86f, MathF.Min(0.025f, face * 0.1f), forward: false);
                break;
            case LampShape.Round:
                foreach (float side in new[] { -1f, 1f })
                    foreach (float x in new[] { 0.74f, 0.5f, 0.26f })
                        Plate(b, BrakeLightSlot, z, side * w * x, lampY, w * 0.1f, MathF.Min(0.05f, face * 0.14f), forward: false);
                break;
            default:
                foreach (float side in new[] { -1f, 1f })
                    Plate(b, BrakeLightSlot, z, side * w * 0.66f, lampY, w * 0.22f, MathF.Min(0.06f, face * 0.15f), forward: false);
                break;
        }
        Plate(b, GrilleSlot, z, 0f, low + face * 0.14f, w * 0.8f, face * 0.1f, forward: false);
        foreach (float side in new[] { -1f, 1f })
        {
            var pipe = new Vec3(side * w * 0.45f, low + face * 0.14f, z - Proud);
            Disc(b, ChromeSlot, pipe, 0.045f, forward: false);
            Disc(b, TrimSlot, pipe + new Vec3(0f, 0f, -Proud), 0.03f, forward: false);
        }
    }

    /// <summary>An upright rectangle facing forward or back, centred on (x, y), half its width and height given.</summary>
    private static void Plate(FacetedMeshBuilder b, int slot, float z, float x, float y, float halfWidth, float halfHeight, bool forward)
    {
        Vec3 bl = new(x - halfWidth, y - halfHeight, z), br = new(x + halfWidth, y - halfHeight, z);
        Vec3 tl = new(x - halfWidth, y + halfHeight, z), tr = new(x + halfWidth, y + halfHeight, z);
        if (forward) b.Quad(slot, bl, br, tr, tl);
        else b.Quad(slot, br, bl, tl, tr);
    }

    private static void Disc(FacetedMeshBuilder b, int slot, Vec3 centre, float radius, bool forward)
    {
        const int sides = 12;
        var corners = new Vec3[sides];
        for (int k = 0; k < sides; k++)
        {
            float angle = MathF.Tau * k / sides * (forward ? 1f : -1f);
            corners[k] = centre + new Vec3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0f);
        }
        b.Polygon(slot, corners);
    }

    /// <summary>Door mirrors against the front corners of the side windows, just behind the windscreen's foot.</summary>
    private static void AddMirrors(FacetedMeshBuilder b, CarBodySurface skin)
    {
        float at = skin.Style.WindscreenBase - 0.03f;
        Vec3 root = skin.Profile(at, skin.CabinBase, 1f);
        foreach (float side in new[] { -1f, 1f })
            b.Box(TrimSlot, new Vec3(side * (root.x + 0.06f), root.y + 0.075f, root.z - 0.05f), new Vec3(0.13f, 0.08f, 0.1f));
    }

    private static void AddSpoiler(FacetedMeshBuilder b, CarBodySurface skin)
    {
        CarDesign design = skin.Design;
        CarBodyStyle style = skin.Style;
        switch (style.Spoiler)
        {
            case Spoiler.Wing:
            {
                float at = 0.06f, z = skin.Z(at), deck = skin.Top(at), y = MathF.Min(deck + 0.3f, design.Height - 0.1f);
                b.Box(TrimSlot, new Vec3(0f, y, z), new Vec3(design.Width * 0.92f, 0.035f, 0.34f));
                b.Box(TrimSlot, new Vec3(0f, y + 0.03f, z - 0.13f), new Vec3(design.Width * 0.92f, 0.03f, 0.08f));
                foreach (float side in new[] { -1f, 1f })
                {
                    b.Box(TrimSlot, new Vec3(side * design.Width * 0.46f, y, z), new Vec3(0.02f, 0.12f, 0.4f));
                    // The stays stand on the deck without sinking into it.
                    float along = 0.04f / design.Length;
                    Vec3 behind = skin.Profile(at + along * 0.25f, CarBodySurface.HalfProfile - 3, side), ahead = skin.Profile(at + along * 1.75f, CarBodySurface.HalfProfile - 3, side);
                    float foot = MathF.Max(behind.y, ahead.y) + 0.005f;
                    b.Box(TrimSlot, new Vec3(behind.x, (foot + y) * 0.5f, z + 0.04f), new Vec3(0.04f, y - foot, 0.06f));
                }
                break;
            }
            case Spoiler.RoofSpoiler:
            {
                // Over the top of the rear window, its top level with the roof.
                Vec3 edge = skin.Cabin(style.RoofRear, 1, 1f);
                b.Box(TrimSlot, new Vec3(0f, design.Height - 0.0175f, edge.z - 0.16f), new Vec3(edge.x * 2f, 0.035f, 0.2f));
                break;
            }
            case Spoiler.BonnetScoop:
            {
                // On the flat of the bonnet, standing just clear of it.
                float at = 0.82f, length = 0.5f / design.Length;
                const int beside = CarBodySurface.HalfProfile - 3;
                float foot = 0f;
                for (int i = 0; i <= 8; i++) foot = MathF.Max(foot, skin.Profile(at + length * (i / 8f - 0.5f), beside, 1f).y + 0.003f);
                b.Box(TrimSlot, new Vec3(0f, foot + 0.035f, skin.Z(at)), new Vec3(design.Width * 0.26f, 0.07f, 0.5f));
                break;
            }
            case Spoiler.BootLip:
            {
                float at = 0.03f;
                b.Box(TrimSlot, new Vec3(0f, skin.Top(at) + 0.02f, skin.Z(at)), new Vec3(skin.HalfWidth(at) * 1.5f, 0.03f, 0.08f));
                break;
            }
        }
    }

    /// <summary>Brake callipers on the body, inside each wheel behind its spokes, clear of the rim as a front wheel steers.</summary>
    private static void AddCallipers(FacetedMeshBuilder b, CarBodySurface skin)
    {
        float r = skin.Design.WheelRadius, reach = r * 0.42f;
        const float angle = 0.6f;
        foreach (float axle in new[] { skin.FrontAxle, skin.RearAxle })
            foreach (float side in new[] { -1f, 1f })
                b.Box(CalliperSlot, new Vec3(side * skin.HalfTrack, r + reach * MathF.Cos(angle), axle - reach * MathF.Sin(angle)), new Vec3(0.05f, 0.1f, 0.13f));
    }

    /// <summary>
    /// A wheel centred on its own origin, axle along x, its rim facing +x (<paramref name="outward"/> 1) or −x (−1):
    /// a tyre with an open face, and set into it a five-spoke rim round a hub, through which the calliper shows.
    /// </summary>
    public static Mesh BuildWheel(string meshName, CarDesign design, float outward)
    {
        const int segments = 20;
        float sign = MathF.Sign(outward), r = design.WheelRadius, bead = r * 0.68f, halfWidth = TyreWidth * 0.5f;
        var b = new FacetedMeshBuilder();
        Vec3 Around(float radius, float angle, float x) => new(x, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            float outer = halfWidth * sign, inner = -outer, shoulder = outer - 0.025f * sign;
            // Tread, rounded shoulder and outer sidewall, ordered to face outwards whichever way the wheel faces.
            Quad(b, TyreSlot, sign, Around(r, a0, inner), Around(r, a1, inner), Around(r, a1, shoulder), Around(r, a0, shoulder));
            Quad(b, TyreSlot, sign, Around(r, a0, shoulder), Around(r, a1, shoulder), Around(r - 0.025f, a1, outer), Around(r - 0.025f, a0, outer));
            Quad(b, TyreSlot, sign, Around(r - 0.025f, a0, outer), Around(r - 0.025f, a1, outer), Around(bead, a1, outer), Around(bead, a0, outer));
            // The rim's lip and the inside of its barrel, and the closed inner face.
            float lip = outer - 0.015f * sign, back = inner + 0.03f * sign;
            Quad(b, RimSlot, sign, Around(bead, a0, outer), Around(bead, a1, outer), Around(bead - 0.02f, a1, lip), Around(bead - 0.02f, a0, lip));
            Quad(b, TyreSlot, sign, Around(bead - 0.02f, a0, lip), Around(bead - 0.02f, a1, lip), Around(bead - 0.02f, a1, back), Around(bead - 0.02f, a0, back));
            Vec3 axis = new(inner, 0f, 0f);
            if (sign > 0f) b.Triangle(TyreSlot, axis, Around(r, a0, inner), Around(r, a1, inner));
            else b.Triangle(TyreSlot, axis, Around(r, a1, inner), Around(r, a0, inner));
        }
        float spokeX = (halfWidth - 0.03f) * sign;
        b.Cylinder(RimSlot, RimSlot, new Vec3(spokeX, 0f, 0f), Vec3.right, r * 0.2f, 0.02f, 10);
        for (int spoke = 0; spoke < 5; spoke++)
        {
            float angle = MathF.Tau * spoke / 5f;
            Vec3 dir = new(0f, MathF.Sin(angle), MathF.Cos(angle)), across = new(0f, MathF.Cos(angle), -MathF.Sin(angle));
            Vec3 near = new Vec3(spokeX, 0f, 0f) + dir * r * 0.16f, far = new Vec3(spokeX, 0f, 0f) + dir * (bead - 0.02f);
            float halfNear = r * 0.07f, halfFar = r * 0.045f, depth = 0.012f;
            var outerFace = new Vec3(depth * sign, 0f, 0f);
            Vec3 n0 = near - across * halfNear, n1 = near + across * halfNear, f0 = far - across * halfFar, f1 = far + across * halfFar;
            Quad(b, RimSlot, sign, n0 + outerFace, f0 + outerFace, f1 + outerFace, n1 + outerFace);
            Quad(b, RimSlot, sign, n0 - outerFace, n0 + outerFace, n1 + outerFace, n1 - outerFace);
            Quad(b, RimSlot, sign, n0 - outerFace, f0 - outerFace, f0 + outerFace, n0 + outerFace);
            Quad(b, RimSlot, sign, n1 + outerFace, f1 + outerFace, f1 - outerFace, n1 - outerFace);
        }
        // A dark centre cap and five studs: the studs are what shows the wheel turning.
        b.Cylinder(TyreSlot, TyreSlot, new Vec3(spokeX + 0.022f * sign, 0f, 0f), Vec3.right, r * 0.09f, 0.004f, 8);
        for (int stud = 0; stud < 5; stud++)
        {
            float angle = MathF.Tau * (stud + 0.5f) / 5f;
            b.Box(TyreSlot, new Vec3(spokeX + 0.022f * sign, MathF.Sin(angle) * r * 0.14f, MathF.Cos(angle) * r * 0.14f), new Vec3(0.012f, 0.03f, 0.03f));
        }
        return b.Build(meshName, WheelSlotCount);
    }

    /// <summary>A quad of a wheel, its corners given in the order that faces it outwards on a wheel whose rim looks along −x.</summary>
    private static void Quad(FacetedMeshBuilder b, int slot, float sign, Vec3 a, Vec3 c, Vec3 d, Vec3 e)
    {
        if (sign > 0f) b.Quad(slot, e, d, c, a);
        else b.Quad(slot, a, c, d, e);
    }
}
