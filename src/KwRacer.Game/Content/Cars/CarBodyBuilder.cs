using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds the low-poly body and wheel meshes of a car from its design. The body is lofted through cross
/// sections from tail to nose, with a glass cabin on top; each body style sets its own proportions.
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

    /// <summary>Proportions of a body style, as fractions of the car's height and of its length from the tail (0) to the nose (1).</summary>
    private readonly record struct Shape(float Hood, float Deck, float WindscreenBase, float RoofFront, float RoofRear, float RearBase,
        float RoofWidth, bool Wing);

    private static Shape ShapeOf(BodyStyle style) => style switch
    {
        BodyStyle.Hatchback => new(0.55f, 0.62f, 0.72f, 0.55f, 0.12f, 0.03f, 0.72f, false),
        BodyStyle.Saloon => new(0.52f, 0.56f, 0.69f, 0.53f, 0.30f, 0.18f, 0.72f, false),
        BodyStyle.Coupe => new(0.50f, 0.55f, 0.67f, 0.50f, 0.34f, 0.10f, 0.70f, false),
        BodyStyle.Muscle => new(0.60f, 0.60f, 0.63f, 0.49f, 0.31f, 0.20f, 0.74f, false),
        BodyStyle.Wedge => new(0.40f, 0.62f, 0.72f, 0.56f, 0.36f, 0.22f, 0.66f, true),
        _ => new(0.36f, 0.52f, 0.70f, 0.57f, 0.40f, 0.16f, 0.64f, true),
    };

    /// <summary>Where the wheel centres sit: half the track, the front and rear axle positions.</summary>
    public static (float halfTrack, float frontAxle, float rearAxle) WheelLayout(CarDesign design)
    {
        float halfTrack = design.Width * 0.5f - TyreWidth * 0.5f + 0.03f;
        float wheelbase = design.Length * 0.6f;
        return (halfTrack, wheelbase * 0.5f, -wheelbase * 0.5f);
    }

    /// <summary>Cross sections from tail to nose: position along the car, half width, bottom and top heights.</summary>
    private static (float at, float half, float low, float top)[] Sections(CarDesign design, Shape shape)
    {
        float H = design.Height, halfW = design.Width * 0.5f, bottom = GroundClearance;
        return new (float at, float half, float low, float top)[]
        {
            (0.00f, halfW * 0.90f, bottom + 0.06f, H * shape.Deck * 0.86f),
            (0.04f, halfW * 0.98f, bottom, H * shape.Deck),
            (0.30f, halfW, bottom, H * shape.Deck * 0.99f),
            (0.55f, halfW, bottom, H * (shape.Deck + shape.Hood) * 0.5f),
            (0.93f, halfW * 0.98f, bottom, H * shape.Hood),
            (1.00f, halfW * 0.88f, bottom + 0.08f, H * shape.Hood * 0.78f),
        };
    }

    /// <summary>
    /// The body's far stand-in, for where the car is a few dozen pixels long and for its shadow: the same lofted
    /// outline without arches, lamps or cabin, the windows dark trim, in two draws (paint and trim) instead of one per part.
    /// </summary>
    public static Mesh BuildFarBody(string meshName, CarDesign design)
    {
        var b = new FacetedMeshBuilder();
        Shape shape = ShapeOf(design.Style);
        (float at, float half, float low, float top)[] sections = Sections(design, shape);
        float L = design.Length;
        var rings = new Vec3[sections.Length][];
        for (int s = 0; s < sections.Length; s++)
        {
            var (at, half, low, top) = sections[s];
            float z = -L * 0.5f + at * L, shoulder = low + (top - low) * 0.62f;
            rings[s] = new[]
            {
                new Vec3(-half, low, z), new Vec3(-half, shoulder, z), new Vec3(-half * 0.9f, top, z),
                new Vec3(half * 0.9f, top, z), new Vec3(half, shoulder, z), new Vec3(half, low, z),
            };
        }
        for (int s = 0; s + 1 < rings.Length; s++)
            for (int e = 0; e < rings[s].Length; e++)
            {
                int n = (e + 1) % rings[s].Length;
                b.Quad(e == rings[s].Length - 1 ? TrimSlot : PaintSlot, rings[s][e], rings[s + 1][e], rings[s + 1][n], rings[s][n]);
            }
        foreach ((Vec3[] ring, bool front) in new[] { (rings[0], false), (rings[^1], true) })
        {
            var centre = new Vec3(0f, (ring[0].y + ring[2].y) * 0.5f, ring[0].z);
            for (int e = 0; e < ring.Length; e++)
            {
                Vec3 p = ring[e], q = ring[(e + 1) % ring.Length];
                if (front) b.Triangle(PaintSlot, centre, q, p);
                else b.Triangle(PaintSlot, centre, p, q);
            }
        }

        float H = design.Height, baseHalf = design.Width * 0.5f * 0.86f, roofHalf = design.Width * 0.5f * shape.RoofWidth;
        float Z(float at) => -L * 0.5f + at * L;
        float frontBase = TopAt(shape.WindscreenBase, sections) - 0.01f, rearBase = TopAt(shape.RearBase, sections) - 0.01f;
        Vec3 fl = new(-baseHalf, frontBase, Z(shape.WindscreenBase)), fr = new(baseHalf, frontBase, Z(shape.WindscreenBase));
        Vec3 rl = new(-baseHalf, rearBase, Z(shape.RearBase)), rr = new(baseHalf, rearBase, Z(shape.RearBase));
        Vec3 tfl = new(-roofHalf, H, Z(shape.RoofFront)), tfr = new(roofHalf, H, Z(shape.RoofFront));
        Vec3 trl = new(-roofHalf, H, Z(shape.RoofRear)), trr = new(roofHalf, H, Z(shape.RoofRear));
        Window(b, fl, fr, tfr, tfl);
        Window(b, rr, rl, trl, trr);
        Window(b, rl, fl, tfl, trl);
        Window(b, fr, rr, trr, tfr);
        b.Quad(PaintSlot, tfl, tfr, trr, trl);
        return b.Build(meshName, TrimSlot + 1);
    }

    /// <summary>A dark window of the far body, seen from either side.</summary>
    private static void Window(FacetedMeshBuilder b, Vec3 a, Vec3 c, Vec3 d, Vec3 e)
    {
        b.Quad(TrimSlot, a, c, d, e);
        b.Quad(TrimSlot, e, d, c, a);
    }

    public static Mesh BuildBody(string meshName, CarDesign design)
    {
        var b = new FacetedMeshBuilder();
        Shape shape = ShapeOf(design.Style);
        float L = design.Length, H = design.Height;
        (float at, float half, float low, float top)[] sections = Sections(design, shape);
        // Below the wheel-arch lip the body steps in to the tyres' inner faces, so the tyres stand clear of it and
        // show from behind and the side under the arches, as on a real car, instead of hiding inside the shell.
        var (halfTrack, _, _) = WheelLayout(design);
        float sill = halfTrack - TyreWidth * 0.5f - 0.02f;
        float archLip = design.WheelRadius * 2f - 0.06f;
        var rings = new Vec3[sections.Length][];
        for (int s = 0; s < sections.Length; s++)
        {
            var (at, half, low, top) = sections[s];
            float z = -L * 0.5f + at * L;
            float shoulder = low + (top - low) * 0.62f;
            float lip = MathF.Min(archLip, MathUtil.Lerp(low, shoulder, 0.7f));
            float inset = MathF.Min(sill, half);
            rings[s] = new[]
            {
                new Vec3(-inset, low, z), new Vec3(-inset, lip, z), new Vec3(-half, lip, z), new Vec3(-half, shoulder, z),
                new Vec3(-half * 0.9f, top, z), new Vec3(half * 0.9f, top, z), new Vec3(half, shoulder, z), new Vec3(half, lip, z),
                new Vec3(inset, lip, z), new Vec3(inset, low, z),
            };
        }
        for (int s = 0; s + 1 < rings.Length; s++)
        {
            Vec3[] back = rings[s], front = rings[s + 1];
            for (int e = 0; e < back.Length; e++)
            {
                int n = (e + 1) % back.Length;
                b.Quad(RingEdgeSlot(e), back[e], front[e], front[n], back[n]);
            }
        }
        Cap(b, rings[0], facingForward: false);
        Cap(b, rings[^1], facingForward: true);

        AddCabin(b, shape, design, sections);
        AddLamps(b, design, sections[0], sections[^1]);
        AddCallipers(b, design);
        if (shape.Wing) AddWing(b, design, H * shape.Deck);
        return b.Build(meshName, BodySlotCount);
    }

    /// <summary>The material of each edge of a body ring: black sills, dark arch liners and underside, paint above.</summary>
    private static int RingEdgeSlot(int edge) => edge switch
    {
        0 or 8 => TrimSlot,
        1 or 7 or 9 => UndersideSlot,
        _ => PaintSlot,
    };

    private static void Cap(FacetedMeshBuilder b, Vec3[] ring, bool facingForward)
    {
        // Fanned from a point above the arch lips and below the top, which sees every edge of the notched ring from inside.
        float lip = ring[1].y, top = ring[4].y;
        var centre = new Vec3(0f, (lip + top) * 0.5f, ring[0].z);
        for (int e = 0; e < ring.Length; e++)
        {
            Vec3 p = ring[e], q = ring[(e + 1) % ring.Length];
            int slot = facingForward ? GrilleSlot : PaintSlot;
            if (facingForward) b.Triangle(slot, centre, q, p);
            else b.Triangle(slot, centre, p, q);
        }
    }

    private static float TopAt(float at, (float at, float half, float low, float top)[] sections)
    {
        for (int s = 0; s + 1 < sections.Length; s++)
        {
            if (at > sections[s + 1].at) continue;
            float t = MathUtil.InverseLerp(sections[s].at, sections[s + 1].at, at);
            return MathUtil.Lerp(sections[s].top, sections[s + 1].top, t);
        }
        return sections[^1].top;
    }

    private static void AddCabin(FacetedMeshBuilder b, Shape shape, CarDesign design, (float at, float half, float low, float top)[] sections)
    {
        float L = design.Length, H = design.Height;
        float Z(float at) => -L * 0.5f + at * L;
        float baseHalf = design.Width * 0.5f * 0.86f;
        float roofHalf = design.Width * 0.5f * shape.RoofWidth;
        float frontBase = TopAt(shape.WindscreenBase, sections) - 0.01f, rearBase = TopAt(shape.RearBase, sections) - 0.01f;

        Vec3 fl = new(-baseHalf, frontBase, Z(shape.WindscreenBase)), fr = new(baseHalf, frontBase, Z(shape.WindscreenBase));
        Vec3 rl = new(-baseHalf, rearBase, Z(shape.RearBase)), rr = new(baseHalf, rearBase, Z(shape.RearBase));
        Vec3 tfl = new(-roofHalf, H, Z(shape.RoofFront)), tfr = new(roofHalf, H, Z(shape.RoofFront));
        Vec3 trl = new(-roofHalf, H, Z(shape.RoofRear)), trr = new(roofHalf, H, Z(shape.RoofRear));

        // Each window is glazed on both faces: seen through one window, the far ones tint the view again from inside,
        // so the glass reads as glass instead of showing the road straight through the car.
        Glaze(b, fl, fr, tfr, tfl);
        Glaze(b, rr, rl, trl, trr);
        Glaze(b, rl, fl, tfl, trl);
        Glaze(b, fr, rr, trr, tfr);
        b.Quad(PaintSlot, tfl, tfr, trr, trl);
        b.Quad(InteriorSlot, trl, trr, tfr, tfl);

        AddInterior(b, design, baseHalf, frontBase, rearBase, Z(shape.WindscreenBase), Z(shape.RearBase));
    }

    /// <summary>
    /// What the glass shows of the cabin: a floor, door cards and a rear bulkhead that close the shell from inside, a
    /// dashboard under the windscreen and two bucket seats. The space above the driver's seat and in front of it is
    /// left open for the driver and the controls.
    /// </summary>
    private static void AddInterior(FacetedMeshBuilder b, CarDesign design, float halfWidth, float frontBase, float rearBase, float frontZ, float rearZ)
    {
        float floor = GroundClearance + 0.04f;
        float beltLine = MathF.Min(frontBase, rearBase);
        float inner = halfWidth * 0.96f, length = frontZ - rearZ;
        float middleZ = (frontZ + rearZ) * 0.5f;
        b.Box(InteriorSlot, new Vec3(0f, floor, middleZ), new Vec3(inner * 2f, 0.04f, length));
        foreach (float side in new[] { -1f, 1f })
            b.Box(InteriorSlot, new Vec3(side * inner, (floor + beltLine) * 0.5f, middleZ), new Vec3(0.05f, beltLine - floor, length));
        b.Box(InteriorSlot, new Vec3(0f, (floor + rearBase) * 0.5f, rearZ + 0.03f), new Vec3(inner * 2f, rearBase - floor, 0.06f));

        // The dashboard: a deep shelf under the windscreen with a hooded binnacle in front of the driver.
        float dashDepth = MathF.Min(0.45f, length * 0.3f), dashTop = frontBase - 0.02f, dashHeight = 0.22f;
        b.Box(InteriorSlot, new Vec3(0f, dashTop - dashHeight * 0.5f, frontZ - dashDepth * 0.5f), new Vec3(inner * 2f, dashHeight, dashDepth));
        float driverX = -design.Width * 0.2f;
        b.Box(TrimSlot, new Vec3(driverX, dashTop + 0.03f, frontZ - dashDepth + 0.08f), new Vec3(0.34f, 0.06f, 0.16f));

        // Bucket seats under the driver's and the passenger's hips, backs reclined behind them.
        float cushionTop = floor + 0.12f, seatZ = -design.Length * 0.03f - 0.2f;
        float backHeight = MathF.Max(0.3f, (design.Height - 0.12f - cushionTop) * 0.85f);
        foreach (float x in new[] { driverX, -driverX })
        {
            b.Box(InteriorSlot, new Vec3(x, (floor + cushionTop) * 0.5f, seatZ + 0.1f), new Vec3(0.46f, cushionTop - floor, 0.48f));
            b.Box(TrimSlot, new Vec3(x, cushionTop + backHeight * 0.5f, seatZ - 0.2f), new Vec3(0.46f, backHeight, 0.1f));
            foreach (float bolster in new[] { -1f, 1f })
                b.Box(InteriorSlot, new Vec3(x + bolster * 0.21f, cushionTop + backHeight * 0.3f, seatZ - 0.14f), new Vec3(0.06f, backHeight * 0.6f, 0.12f));
        }
    }

    private static void Glaze(FacetedMeshBuilder b, Vec3 a, Vec3 c, Vec3 d, Vec3 e)
    {
        b.Quad(GlassSlot, a, c, d, e);
        b.Quad(GlassSlot, e, d, c, a);
    }

    private static void AddLamps(FacetedMeshBuilder b, CarDesign design, (float at, float half, float low, float top) tail,
        (float at, float half, float low, float top) nose)
    {
        float L = design.Length;
        float tailZ = -L * 0.5f + tail.at * L - 0.005f, noseZ = -L * 0.5f + nose.at * L + 0.005f;
        float tailShoulder = tail.low + (tail.top - tail.low) * 0.62f, noseShoulder = nose.low + (nose.top - nose.low) * 0.62f;
        float tailY = (tailShoulder + tail.top) * 0.5f, noseY = (nose.low + noseShoulder) * 0.5f + 0.05f;
        float lampHalfHeight = 0.06f, lampWidth = design.Width * 0.2f;
        foreach (float side in new[] { -1f, 1f })
        {
            float inner = side * (tail.half * 0.45f), outer = side * (tail.half * 0.85f);
            float xa = MathF.Min(inner, outer), xb = MathF.Max(inner, outer);
            b.Quad(BrakeLightSlot, new Vec3(xb, tailY - lampHalfHeight, tailZ), new Vec3(xa, tailY - lampHalfHeight, tailZ),
                new Vec3(xa, tailY + lampHalfHeight, tailZ), new Vec3(xb, tailY + lampHalfHeight, tailZ));
            float nInner = side * (nose.half * 0.5f), nOuter = side * (nose.half * 0.5f + lampWidth);
            float na = MathF.Min(nInner, nOuter), nb = MathF.Max(nInner, nOuter);
            b.Quad(HeadlightSlot, new Vec3(na, noseY - lampHalfHeight, noseZ), new Vec3(nb, noseY - lampHalfHeight, noseZ),
                new Vec3(nb, noseY + lampHalfHeight, noseZ), new Vec3(na, noseY + lampHalfHeight, noseZ));
        }
    }

    private static void AddCallipers(FacetedMeshBuilder b, CarDesign design)
    {
        var (halfTrack, frontAxle, rearAxle) = WheelLayout(design);
        float x = halfTrack - TyreWidth * 0.5f - 0.02f;
        foreach (float axle in new[] { frontAxle, rearAxle })
            foreach (float side in new[] { -1f, 1f })
                b.Box(CalliperSlot, new Vec3(side * x, design.WheelRadius + design.WheelRadius * 0.35f, axle), new Vec3(0.05f, 0.16f, 0.22f));
    }

    private static void AddWing(FacetedMeshBuilder b, CarDesign design, float deckHeight)
    {
        float z = -design.Length * 0.5f + 0.25f;
        float y = deckHeight + 0.22f;
        b.Box(TrimSlot, new Vec3(0f, y, z), new Vec3(design.Width * 0.9f, 0.04f, 0.32f));
        foreach (float side in new[] { -1f, 1f })
            b.Box(TrimSlot, new Vec3(side * design.Width * 0.3f, y - 0.12f, z + 0.04f), new Vec3(0.05f, 0.22f, 0.12f));
    }

    /// <summary>A wheel centred on its own origin, axle along x, its rim facing +x (<paramref name="outward"/> 1) or −x (−1).</summary>
    public static Mesh BuildWheel(string meshName, CarDesign design, float outward)
    {
        float face = TyreWidth * 0.5f * MathF.Sign(outward);
        var b = new FacetedMeshBuilder();
        float r = design.WheelRadius;
        b.Cylinder(TyreSlot, TyreSlot, Vec3.zero, Vec3.right, r, TyreWidth * 0.5f, 18);
        b.Cylinder(RimSlot, RimSlot, new Vec3(face + 0.004f * outward, 0f, 0f), Vec3.right, r * 0.62f, 0.006f, 18);
        // A dark hub and five studs: the studs are what shows the wheel turning.
        b.Cylinder(TyreSlot, TyreSlot, new Vec3(face + 0.012f * outward, 0f, 0f), Vec3.right, r * 0.22f, 0.006f, 10);
        for (int stud = 0; stud < 5; stud++)
        {
            float angle = MathF.Tau * stud / 5f;
            var position = new Vec3(face + 0.02f * outward, MathF.Sin(angle) * r * 0.4f, MathF.Cos(angle) * r * 0.4f);
            b.Box(TyreSlot, position, new Vec3(0.012f, 0.05f, 0.05f));
        }
        return b.Build(meshName, WheelSlotCount);
    }
}
