using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.Geometry;

namespace KwRacer.Game.Content.Cars;

/// <summary>
/// Builds the body and wheel meshes of a car from its design. The lower body is lofted, shaded smooth, through
/// cross sections from tail to nose (<see cref="CarOutline"/>), with arches cut round the wheels and a tub sunk
/// for the cabin; the glasshouse is a second loft of glass and pillars over it; lamps, grille, mirrors, spoilers and
/// exhausts are added by the body style (<see cref="CarBodyShape"/>).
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

    /// <summary>How far the wheel's dark barrel sits behind the rim's face, leaving room for the calliper between.</summary>
    private const float BarrelDepth = 0.07f;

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
        var outline = new CarOutline(design);
        AddLowerBody(b, outline);
        AddGlasshouse(b, outline);
        AddInterior(b, outline);
        AddNose(b, outline);
        AddTail(b, outline);
        AddMirrors(b, outline);
        AddSpoiler(b, outline);
        AddCallipers(b, outline);
        return b.Build(meshName, BodySlotCount);
    }

    /// <summary>Places of the cross sections: evenly along the car, closer round the arches, and at the edges of the cabin tub.</summary>
    private static float[] SectionPlaces(CarOutline o)
    {
        var places = new List<float> { 0f, 0.012f, 0.03f, 0.97f, 0.988f, 1f };
        for (int i = 1; i < 24; i++) places.Add(0.03f + 0.94f * i / 24f);
        foreach (float axle in new[] { o.FrontAxle, o.RearAxle })
            for (int k = 0; k <= 8; k++)
                places.Add(o.T(axle + o.ArchRadius * MathF.Cos(MathF.PI * k / 8f)) + (k == 0 ? 0.002f : k == 8 ? -0.002f : 0f));
        (float from, float to) = o.Tub;
        places.AddRange(new[] { from, from + 0.004f, to - 0.004f, to });
        places.Sort();
        var kept = new List<float>();
        foreach (float t in places)
            if (kept.Count == 0 || t - kept[^1] > 0.0015f) kept.Add(t);
        return kept.ToArray();
    }

    private static bool Sunken(CarOutline o, float t) => t > o.Tub.from + 0.002f && t < o.Tub.to - 0.002f;

    private static void AddLowerBody(FacetedMeshBuilder b, CarOutline o)
    {
        float[] places = SectionPlaces(o);
        Vec3[][] rings = places.Select(t => o.Ring(t, Sunken(o, t))).ToArray();
        float glassFrom = o.Shape.RearBase, glassTo = o.Shape.WindscreenBase;
        SmoothGrid.Add(b, rings, closed: true, (row, edge) =>
        {
            float middle = (places[row] + places[row + 1]) * 0.5f;
            return edge switch
            {
                0 or 18 => TrimSlot,
                1 or 17 or 19 => UndersideSlot,
                // The arches' edges, which face the wheels, are dark like the wells behind them.
                2 or 16 when InArch(o, middle) => UndersideSlot,
                // Under the glass the top is the cabin's: its floor, tub walls and parcel shelf.
                8 or 9 or 10 when middle > glassFrom && middle < glassTo => InteriorSlot,
                _ => PaintSlot,
            };
        });
        Cap(b, rings[0], forward: false);
        Cap(b, rings[^1], forward: true);
    }

    private static bool InArch(CarOutline o, float t) =>
        MathF.Abs(o.Z(t) - o.FrontAxle) < o.ArchRadius + 0.01f || MathF.Abs(o.Z(t) - o.RearAxle) < o.ArchRadius + 0.01f;

    private static void Cap(FacetedMeshBuilder b, Vec3[] ring, bool forward)
    {
        // Fanned from a point above the arch lips and below the top, which sees every edge of the notched ring from inside.
        var centre = new Vec3(0f, (ring[1].y + ring[CarOutline.SidePoints - 1].y) * 0.5f, ring[0].z);
        for (int e = 0; e < ring.Length; e++)
        {
            Vec3 p = ring[e], q = ring[(e + 1) % ring.Length];
            if (forward) b.Triangle(PaintSlot, centre, q, p);
            else b.Triangle(PaintSlot, centre, p, q);
        }
    }

    /// <summary>Rows of the glasshouse from the rear-window base to the windscreen base, each across from belt to belt.</summary>
    private static (Vec3[][] rows, int roofFrom, int roofTo) GlasshouseRows(CarOutline o)
    {
        CarBodyShape s = o.Shape;
        float H = o.Height, roofHalf = o.HalfWidth * s.RoofWidth;
        float zWindscreen = o.Z(s.WindscreenBase), zFront = o.Z(s.RoofFront), zRear = o.Z(s.RoofRear), zBase = o.Z(s.RearBase);
        var profile = new List<(float z, float y, float half, float sweep, bool onBody)>();
        // The rear window curves from the roof down to its base, the windscreen from its base up into the roof.
        for (int k = 4; k >= 1; k--) profile.Add(Bezier(k / 4f, zRear, H, zRear - (zRear - zBase) * 0.35f, H, zBase, o.Belt(s.RearBase).y, roofHalf, o.Belt(s.RearBase).half * 0.97f, -0.05f));
        for (int k = 0; k <= 4; k++)
            profile.Add((MathUtil.Lerp(zRear, zFront, k / 4f), H, roofHalf, 0f, false));
        for (int k = 1; k <= 4; k++) profile.Add(Bezier(1f - k / 4f, zWindscreen, o.Belt(s.WindscreenBase).y, zFront + (zWindscreen - zFront) * 0.3f, H, zFront, H, o.Belt(s.WindscreenBase).half * 0.97f, roofHalf, 0.07f));
        profile[0] = profile[0] with { onBody = true };
        profile[^1] = profile[^1] with { onBody = true };

        float[] across = { -1f, -0.84f, -0.45f, 0f, 0.45f, 0.84f, 1f };
        var rows = new Vec3[profile.Count][];
        for (int r = 0; r < profile.Count; r++)
        {
            var (z, y, half, sweep, onBody) = profile[r];
            float t = o.T(z);
            (float beltHalf, float beltY) = o.Belt(t);
            // A base row lies on the body's top; the rest bulge up to their height and (windscreen forward, rear window back) in the middle.
            float rowY = onBody ? o.Top(t) - 0.005f : y - 0.03f;
            var row = new Vec3[across.Length + 2];
            row[0] = new Vec3(-beltHalf, beltY, z);
            row[^1] = new Vec3(beltHalf, beltY, z);
            for (int c = 0; c < across.Length; c++)
            {
                float u = across[c], bow = onBody ? 0f : 1f - u * u;
                row[c + 1] = new Vec3(half * u, rowY + 0.03f * bow, z + sweep * bow);
            }
            rows[r] = row;
        }
        return (rows, 4, 8);
    }

    private static (float z, float y, float half, float sweep, bool onBody) Bezier(float s, float z0, float y0, float z1, float y1, float z2, float y2,
        float half0, float half2, float sweep)
    {
        float a = (1f - s) * (1f - s), m = 2f * s * (1f - s), c = s * s;
        return (a * z0 + m * z1 + c * z2, a * y0 + m * y1 + c * y2, MathUtil.Lerp(half0, half2, s), sweep * (1f - s * 0.6f), false);
    }

    private static void AddGlasshouse(FacetedMeshBuilder b, CarOutline o)
    {
        (Vec3[][] rows, int roofFrom, int roofTo) = GlasshouseRows(o);
        int lastColumn = rows[0].Length - 2, pillarLeft = 1, pillarRight = lastColumn - 1;
        int bPillar = (roofFrom + roofTo) / 2;
        int Slot(int row, int column)
        {
            bool side = column == 0 || column == lastColumn, pillar = column == pillarLeft || column == pillarRight;
            if (row < roofFrom) return side || pillar ? PaintSlot : GlassSlot;
            if (row < roofTo) return side ? (row == bPillar ? TrimSlot : GlassSlot) : PaintSlot;
            return pillar ? PaintSlot : GlassSlot;
        }
        // Glass is glazed on both faces, so the far windows tint the view again from inside; painted parts are lined inside.
        SmoothGrid.Add(b, rows, closed: false, Slot, (row, column) => Slot(row, column) == GlassSlot ? GlassSlot : InteriorSlot);
    }

    /// <summary>
    /// What the glass shows of the cabin besides the tub: a dashboard under the windscreen with a hooded binnacle, and two
    /// bucket seats. The space above the driver's seat and in front of it is left open for the driver and the controls.
    /// </summary>
    private static void AddInterior(FacetedMeshBuilder b, CarOutline o)
    {
        CarDesign design = o.Design;
        float floor = o.TubFloor, frontZ = o.Z(o.Shape.WindscreenBase), rearZ = o.Z(o.Tub.from);
        float inner = o.TubHalf(o.Shape.WindscreenBase);
        float dashDepth = MathF.Min(0.45f, (frontZ - rearZ) * 0.3f), dashTop = o.Top(o.Shape.WindscreenBase) - 0.02f, dashHeight = 0.22f;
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

    /// <summary>The nose's face: headlights in dark housings, the grille (chromed on the dearer saloons and muscle) and a lower intake.</summary>
    private static void AddNose(FacetedMeshBuilder b, CarOutline o)
    {
        CarBodyShape s = o.Shape;
        float z = o.Length * 0.5f, half = o.Half(1f), lip = o.Lip(1f), top = o.Top(1f);
        float face = top - lip, lampY = lip + face * 0.62f;
        var outward = Vec3.forward;
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * half * 0.62f;
            switch (s.Headlights)
            {
                case LampKind.Round:
                    float radius = MathF.Min(0.095f, face * 0.3f);
                    Disc(b, TrimSlot, new Vec3(x, lampY, z + 0.003f), outward, radius * 1.25f, 12);
                    Disc(b, HeadlightSlot, new Vec3(x, lampY, z + 0.006f), outward, radius, 12);
                    if (s.ChromeGrille) Disc(b, HeadlightSlot, new Vec3(x - side * radius * 2.3f, lampY, z + 0.006f), outward, radius * 0.8f, 12);
                    break;
                case LampKind.Block:
                    Panel(b, TrimSlot, new Vec3(x, lampY, z + 0.003f), 0.34f, MathF.Min(0.15f, face * 0.4f), outward);
                    Panel(b, HeadlightSlot, new Vec3(x, lampY, z + 0.006f), 0.3f, MathF.Min(0.11f, face * 0.3f), outward);
                    break;
                default:
                    float slit = MathF.Min(0.045f, face * 0.22f);
                    Panel(b, TrimSlot, new Vec3(side * half * 0.6f, lip + face * 0.7f, z + 0.003f), half * 0.5f, slit * 1.8f, outward);
                    Panel(b, HeadlightSlot, new Vec3(side * half * 0.6f, lip + face * 0.7f, z + 0.006f), half * 0.46f, slit, outward);
                    break;
            }
        }
        if (s.LowerIntake)
        {
            // The sports cars breathe through a wide intake low in the nose instead of a grille between the lamps.
            float floor = o.Floor(1f);
            Panel(b, GrilleSlot, new Vec3(0f, floor + (top - floor) * 0.32f, z + 0.004f), o.Inset * 1.5f, (top - floor) * 0.36f, outward);
        }
        else
        {
            // A muscle car's grille spans the nose round its lamps.
            float grilleHalf = s.Headlights == LampKind.Round && s.ChromeGrille ? half * 0.95f : half * 0.38f;
            if (s.ChromeGrille) Panel(b, ChromeSlot, new Vec3(0f, lip + face * 0.5f, z + 0.002f), grilleHalf * 2f + 0.05f, face * 0.55f, outward);
            Panel(b, GrilleSlot, new Vec3(0f, lip + face * 0.5f, z + 0.004f), grilleHalf * 2f, face * 0.45f, outward);
        }
        if (s.HoodScoop)
        {
            float t = 0.76f;
            b.Box(TrimSlot, new Vec3(0f, o.Top(t) + 0.03f, o.Z(t)), new Vec3(half * 0.5f, 0.08f, o.Length * 0.14f));
        }
        if (s.SideIntakes)
            foreach (float side in new[] { -1f, 1f })
            {
                float t = o.T(o.RearAxle + o.ArchRadius + 0.3f);
                float lipHere = o.Lip(t), flankTop = o.Top(t);
                Panel(b, TrimSlot, new Vec3(side * (o.Half(t) + 0.004f), lipHere + (flankTop - lipHere) * 0.45f, o.Z(t)), 0.42f, (flankTop - lipHere) * 0.45f, new Vec3(side, 0f, 0f));
            }
    }

    /// <summary>The tail's face: lamps in the body style's shape, exhaust tips, and a dark diffuser on the sportier cars.</summary>
    private static void AddTail(FacetedMeshBuilder b, CarOutline o)
    {
        CarBodyShape s = o.Shape;
        float z = -o.Length * 0.5f, half = o.Half(0f), lip = o.Lip(0f), top = o.Top(0f), floor = o.Floor(0f);
        float face = top - lip, lampY = lip + face * 0.62f;
        var backward = -Vec3.forward;
        switch (s.TailLights)
        {
            case LampKind.Slit:
                // A light bar across the whole tail, as the dearest cars wear.
                Panel(b, TrimSlot, new Vec3(0f, lampY, z - 0.003f), half * 1.84f, MathF.Min(0.12f, face * 0.36f), backward);
                Panel(b, BrakeLightSlot, new Vec3(0f, lampY, z - 0.006f), half * 1.78f, MathF.Min(0.06f, face * 0.2f), backward);
                break;
            case LampKind.Round:
                foreach (float side in new[] { -1f, 1f })
                    foreach (float at in new[] { 0.55f, 0.8f })
                        Disc(b, BrakeLightSlot, new Vec3(side * half * at, lampY, z - 0.006f), backward, MathF.Min(0.075f, face * 0.3f), 12);
                break;
            default:
                foreach (float side in new[] { -1f, 1f })
                {
                    Panel(b, TrimSlot, new Vec3(side * half * 0.7f, lampY, z - 0.003f), half * 0.5f, MathF.Min(0.2f, face * 0.5f), backward);
                    Panel(b, BrakeLightSlot, new Vec3(side * half * 0.7f, lampY, z - 0.006f), half * 0.44f, MathF.Min(0.16f, face * 0.42f), backward);
                }
                break;
        }
        float pipeY = floor + 0.07f, pipeRadius = s.Exhausts >= 4 ? 0.04f : 0.05f;
        for (int i = 0; i < s.Exhausts; i++)
        {
            float x = s.Exhausts == 1 ? -o.Inset * 0.6f : (i % 2 == 0 ? -1f : 1f) * o.Inset * (i < 2 ? 0.6f : 0.75f);
            Disc(b, ChromeSlot, new Vec3(x, pipeY, z - 0.004f), backward, pipeRadius, 10);
            Disc(b, TrimSlot, new Vec3(x, pipeY, z - 0.007f), backward, pipeRadius * 0.7f, 10);
        }
        if (s.LowerIntake)
            for (int fin = -2; fin <= 2; fin++)
                b.Box(TrimSlot, new Vec3(fin * o.Inset * 0.25f, floor + 0.05f, z + 0.24f), new Vec3(0.02f, 0.1f, 0.45f));
    }

    /// <summary>Door mirrors on short stalks at the foot of the windscreen pillars.</summary>
    private static void AddMirrors(FacetedMeshBuilder b, CarOutline o)
    {
        float t = o.Shape.WindscreenBase - 0.035f;
        (float half, float y) = o.Belt(t);
        foreach (float side in new[] { -1f, 1f })
        {
            // Within the tyres' outer faces, so the mirrors leave the car's measured width as it was.
            b.Box(TrimSlot, new Vec3(side * (half + 0.05f), y + 0.03f, o.Z(t)), new Vec3(0.1f, 0.03f, 0.04f));
            b.Box(TrimSlot, new Vec3(side * (half + 0.1f), y + 0.08f, o.Z(t)), new Vec3(0.12f, 0.1f, 0.07f));
        }
    }

    private static void AddSpoiler(FacetedMeshBuilder b, CarOutline o)
    {
        CarBodyShape s = o.Shape;
        float tailZ = -o.Length * 0.5f;
        switch (s.Spoiler)
        {
            case Spoiler.Roof:
                b.Box(TrimSlot, new Vec3(0f, o.Height - 0.03f, o.Z(s.RoofRear) - 0.04f), new Vec3(o.HalfWidth * s.RoofWidth * 1.9f, 0.035f, 0.2f));
                break;
            case Spoiler.Lip:
            case Spoiler.Ducktail:
                float lipT = 0.02f, height = s.Spoiler == Spoiler.Ducktail ? 0.06f : 0.035f;
                b.Box(TrimSlot, new Vec3(0f, o.Top(lipT) + height * 0.5f, o.Z(lipT)), new Vec3(o.Half(lipT) * 1.8f, height, 0.1f));
                break;
            case Spoiler.Wing:
            case Spoiler.BigWing:
                bool big = s.Spoiler == Spoiler.BigWing;
                float z = tailZ + (big ? 0.3f : 0.25f), deck = o.Top(o.T(z)), y = deck + (big ? 0.2f : 0.22f);
                float span = o.HalfWidth * 2f * (big ? 0.96f : 0.88f);
                b.Box(TrimSlot, new Vec3(0f, y, z), new Vec3(span, 0.04f, big ? 0.4f : 0.32f));
                foreach (float side in new[] { -1f, 1f })
                {
                    b.Box(TrimSlot, new Vec3(side * o.HalfWidth * 0.3f, (y + deck) * 0.5f, z + 0.04f), new Vec3(0.05f, y - deck, 0.12f));
                    if (big) b.Box(TrimSlot, new Vec3(side * span * 0.5f, y, z), new Vec3(0.02f, 0.12f, 0.46f));
                }
                break;
        }
    }

    /// <summary>Callipers inside each wheel, between the spokes and the dark barrel, where they show through the rim.</summary>
    private static void AddCallipers(FacetedMeshBuilder b, CarOutline o)
    {
        float r = o.Design.WheelRadius, x = o.HalfTrack + TyreWidth * 0.5f - BarrelDepth * 0.5f;
        foreach (float axle in new[] { o.FrontAxle, o.RearAxle })
            foreach (float side in new[] { -1f, 1f })
                b.Box(CalliperSlot, new Vec3(side * x, r + r * 0.3f, axle - r * 0.15f), new Vec3(0.03f, r * 0.3f, r * 0.55f));
    }

    /// <summary>A flat rectangle centred on a point, facing <paramref name="facing"/> (±x or ±z), <paramref name="width"/> across and <paramref name="height"/> tall.</summary>
    private static void Panel(FacetedMeshBuilder b, int slot, Vec3 centre, float width, float height, Vec3 facing)
    {
        Vec3 across = MathF.Abs(facing.x) > 0.5f ? Vec3.forward : Vec3.right;
        Vec3 w = across * (width * 0.5f), h = Vec3.up * (height * 0.5f);
        Facing(b, slot, centre - w - h, centre + w - h, centre + w + h, facing);
        Facing(b, slot, centre - w - h, centre + w + h, centre - w + h, facing);
    }

    /// <summary>A flat disc facing along <paramref name="facing"/>.</summary>
    private static void Disc(FacetedMeshBuilder b, int slot, Vec3 centre, Vec3 facing, float radius, int segments)
    {
        Vec3 u = Vec3.Cross(facing, MathF.Abs(facing.y) < 0.9f ? Vec3.up : Vec3.forward).Normalised, v = Vec3.Cross(facing, u);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Facing(b, slot, centre, centre + (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius, centre + (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius, facing);
        }
    }

    /// <summary>A triangle wound to face <paramref name="facing"/>.</summary>
    private static void Facing(FacetedMeshBuilder b, int slot, Vec3 a, Vec3 c, Vec3 d, Vec3 facing)
    {
        if (Vec3.Dot(Vec3.Cross(c - a, d - a), facing) >= 0f) b.Triangle(slot, a, c, d);
        else b.Triangle(slot, a, d, c);
    }

    /// <summary>
    /// The body's far stand-in, for where the car is a few dozen pixels long and for its shadow: the same outline
    /// in a dozen plain sections without arches, lamps or cabin, the windows dark trim, in two draws (paint and trim).
    /// </summary>
    public static Mesh BuildFarBody(string meshName, CarDesign design)
    {
        var b = new FacetedMeshBuilder();
        var o = new CarOutline(design);
        float[] places = { 0f, 0.03f, 0.12f, 0.25f, 0.4f, 0.55f, 0.7f, 0.85f, 0.95f, 1f };
        var rings = new Vec3[places.Length][];
        for (int s = 0; s < places.Length; s++)
        {
            float t = places[s], z = o.Z(t), half = o.Half(t), low = o.Floor(t) + 0.1f, top = o.Top(t);
            rings[s] = new[]
            {
                new Vec3(-half * 0.96f, low, z), new Vec3(-half, (low + top) * 0.5f, z), new Vec3(-half * 0.94f, top - 0.05f, z), new Vec3(-half * 0.8f, top, z),
                new Vec3(half * 0.8f, top, z), new Vec3(half * 0.94f, top - 0.05f, z), new Vec3(half, (low + top) * 0.5f, z), new Vec3(half * 0.96f, low, z),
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
            var centre = new Vec3(0f, (ring[0].y + ring[3].y) * 0.5f, ring[0].z);
            for (int e = 0; e < ring.Length; e++)
            {
                Vec3 p = ring[e], q = ring[(e + 1) % ring.Length];
                if (front) b.Triangle(PaintSlot, centre, q, p);
                else b.Triangle(PaintSlot, centre, p, q);
            }
        }

        CarBodyShape shape = o.Shape;
        float H = design.Height, roofHalf = o.HalfWidth * shape.RoofWidth;
        (float frontHalf, float frontY) = o.Belt(shape.WindscreenBase);
        (float rearHalf, float rearY) = o.Belt(shape.RearBase);
        float zw = o.Z(shape.WindscreenBase), zb = o.Z(shape.RearBase), zf = o.Z(shape.RoofFront), zr = o.Z(shape.RoofRear);
        Vec3 fl = new(-frontHalf, frontY, zw), fr = new(frontHalf, frontY, zw), rl = new(-rearHalf, rearY, zb), rr = new(rearHalf, rearY, zb);
        Vec3 tfl = new(-roofHalf, H, zf), tfr = new(roofHalf, H, zf), trl = new(-roofHalf, H, zr), trr = new(roofHalf, H, zr);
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

    /// <summary>
    /// A wheel centred on its own origin, axle along x, its rim facing +x (<paramref name="outward"/> 1) or −x (−1): a tyre
    /// open in the middle round a rim of the body style's spokes (or, on the cheapest car, a steel disc with studs),
    /// with the dark barrel set back behind them.
    /// </summary>
    public static Mesh BuildWheel(string meshName, CarDesign design, float outward)
    {
        CarBodyShape shape = CarBodyShape.Of(design.Style);
        float sign = MathF.Sign(outward), face = TyreWidth * 0.5f * sign, r = design.WheelRadius, rim = r * 0.66f;
        var b = new FacetedMeshBuilder();
        var axis = new Vec3(sign, 0f, 0f);
        const int segments = 24;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vec3 d0 = new(0f, MathF.Sin(a0), MathF.Cos(a0)), d1 = new(0f, MathF.Sin(a1), MathF.Cos(a1));
            Vec3 outer = axis * (TyreWidth * 0.5f), inner = -outer;
            // Tread, then the sidewalls from the rim out to the tread on either side.
            b.Quad(TyreSlot, inner + d0 * r, inner + d1 * r, outer + d1 * r, outer + d0 * r);
            Facing(b, TyreSlot, outer + d0 * rim, outer + d0 * r, outer + d1 * r, axis);
            Facing(b, TyreSlot, outer + d0 * rim, outer + d1 * r, outer + d1 * rim, axis);
            Facing(b, TyreSlot, inner + d0 * rim, inner + d0 * r, inner + d1 * r, -axis);
            Facing(b, TyreSlot, inner + d0 * rim, inner + d1 * r, inner + d1 * rim, -axis);
            // The rim's lip, a bright ring just inside the tyre.
            Facing(b, RimSlot, outer + axis * 0.003f + d0 * rim * 0.9f, outer + axis * 0.003f + d0 * rim, outer + axis * 0.003f + d1 * rim, axis);
            Facing(b, RimSlot, outer + axis * 0.003f + d0 * rim * 0.9f, outer + axis * 0.003f + d1 * rim, outer + axis * 0.003f + d1 * rim * 0.9f, axis);
        }
        Disc(b, TyreSlot, new Vec3(face - sign * BarrelDepth, 0f, 0f), axis, rim, segments);
        Disc(b, TyreSlot, new Vec3(-face, 0f, 0f), -axis, rim, segments);
        var hub = new Vec3(face + 0.01f * sign, 0f, 0f);
        if (shape.Spokes == 0)
        {
            // A steel wheel: a disc in the rim colour with a dark hub and five studs, which show it turning.
            Disc(b, RimSlot, new Vec3(face - 0.01f * sign, 0f, 0f), axis, rim * 0.9f, segments);
            Disc(b, TyreSlot, hub, axis, r * 0.22f, 10);
            for (int stud = 0; stud < 5; stud++)
            {
                float angle = MathF.Tau * stud / 5f;
                b.Box(TyreSlot, hub + new Vec3(0.01f * sign, MathF.Sin(angle) * r * 0.4f, MathF.Cos(angle) * r * 0.4f), new Vec3(0.012f, 0.05f, 0.05f));
            }
            return b.Build(meshName, WheelSlotCount);
        }
        for (int spoke = 0; spoke < shape.Spokes; spoke++)
        {
            float angle = MathF.Tau * spoke / shape.Spokes;
            Vec3 along = new(0f, MathF.Sin(angle), MathF.Cos(angle)), side = new(0f, MathF.Cos(angle), -MathF.Sin(angle));
            Vec3 root = hub + along * r * 0.14f, tip = hub - axis * 0.015f + along * rim * 0.92f;
            float rootHalf = shape.SpokeWidth * 0.6f, tipHalf = shape.SpokeWidth * 0.4f;
            Facing(b, RimSlot, root - side * rootHalf, tip - side * tipHalf, tip + side * tipHalf, axis);
            Facing(b, RimSlot, root - side * rootHalf, tip + side * tipHalf, root + side * rootHalf, axis);
        }
        Disc(b, RimSlot, hub + axis * 0.004f, axis, r * 0.16f, 12);
        Disc(b, TyreSlot, hub + axis * 0.007f, axis, r * 0.07f, 8);
        return b.Build(meshName, WheelSlotCount);
    }
}
