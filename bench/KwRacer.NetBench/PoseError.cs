using System.Globalization;
using System.Text.RegularExpressions;

namespace KwRacer.NetBench;

/// <summary>
/// Reads the pose logs (<c>--pose-log</c>) that the games of one run on this machine wrote, and the traffic
/// lines of their standard output, and prints how the cars shown for other devices' drivers compare with
/// their owners' cars: the distance at the same moment of the machine's clock (which includes the time the
/// state took to arrive and the buffer's delay), the display lag that fits best and the distance from the
/// owner's path at that lag, both by the owner's speed; the largest change of the copy's move from one frame
/// to the next (a jump); whether wheels, steering and brake lights follow; and bytes a second
/// per car, IP and UDP headers included.
/// </summary>
internal static class PoseError
{
    private readonly record struct Pose(long Micros, uint Id, bool Own, double X, double Y, double Z, float Speed, float Steer, int Light, float Spin,
        double Qx = 0, double Qy = 0, double Qz = 0, double Qw = 1, double Game = double.NaN);

    private static readonly (string Name, float Kmh)[] Speeds = [("60 km/h", 60f), ("150 km/h", 150f)];

    /// <summary>A speed counts as one of <see cref="Speeds"/> within this share of it.</summary>
    private const float SpeedBand = 0.1f;

    public const int BudgetBytesPerSecond = 8000;

    /// <summary>How a copy's wheels turn: degrees a second per revolution a minute of the owner's wheel.</summary>
    private const float SpinDegreesPerRpmSecond = 5f;

    public static int Run(string folder)
    {
        string[] logs = Directory.GetFiles(folder, "*.poses").Order().ToArray();
        if (logs.Length < 2)
        {
            Console.Error.WriteLine($"poses: {folder} has {logs.Length} pose logs (*.poses); two or more games are needed");
            return 2;
        }
        var byGame = logs.ToDictionary(l => Path.GetFileNameWithoutExtension(l), Read);
        var owners = new Dictionary<uint, (string Game, Pose[] Path)>();
        foreach ((string game, Pose[] poses) in byGame)
            foreach (IGrouping<uint, Pose> own in poses.Where(p => p.Own).GroupBy(p => p.Id))
                owners[own.Key] = (game, own.OrderBy(p => p.Micros).ToArray());
        foreach ((string watcher, Pose[] poses) in byGame)
            foreach (IGrouping<uint, Pose> shown in poses.Where(p => !p.Own).GroupBy(p => p.Id))
            {
                if (!owners.TryGetValue(shown.Key, out var owner)) continue;
                Compare($"{owner.Game}'s car (id {shown.Key}) on {watcher}", owner.Path, shown.OrderBy(p => p.Micros).ToArray());
            }
        Bandwidth(folder);
        return SameCarsEverywhere(folder) ? 0 : 1;
    }

    private static Pose[] Read(string path)
    {
        var poses = new List<Pose>();
        foreach (string line in File.ReadLines(path))
        {
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 10 || !long.TryParse(f[0], CultureInfo.InvariantCulture, out long t)) continue;
            var pose = new Pose(t, uint.Parse(f[1], CultureInfo.InvariantCulture), f[2] == "1", D(f[3]), D(f[4]), D(f[5]), (float)D(f[6]), (float)D(f[7]),
                int.Parse(f[8], CultureInfo.InvariantCulture), (float)D(f[9]));
            if (f.Length >= 14) pose = pose with { Qx = D(f[10]), Qy = D(f[11]), Qz = D(f[12]), Qw = D(f[13]) };
            poses.Add(f.Length >= 15 ? pose with { Game = D(f[14]) } : pose);
        }
        return poses.ToArray();
        static double D(string s) => double.Parse(s, CultureInfo.InvariantCulture);
    }

    /// <summary>The owner's pose at a moment, linear between its frames; false outside the owner's log.</summary>
    private static bool At(Pose[] path, long micros, out Pose pose)
    {
        pose = default;
        int i = Array.BinarySearch(path, new Pose(micros, 0, true, 0, 0, 0, 0, 0, 0, 0), Comparer<Pose>.Create((a, b) => a.Micros.CompareTo(b.Micros)));
        if (i >= 0)
        {
            pose = path[i];
            return true;
        }
        i = ~i;
        if (i == 0 || i >= path.Length) return false;
        Pose a = path[i - 1], b = path[i];
        // A gap in the owner's own log (a stalled frame) is not interpolated across.
        if (b.Micros - a.Micros > 200_000) return false;
        double s = (micros - a.Micros) / (double)(b.Micros - a.Micros);
        pose = a with
        {
            Micros = micros, X = a.X + (b.X - a.X) * s, Y = a.Y + (b.Y - a.Y) * s, Z = a.Z + (b.Z - a.Z) * s,
            Speed = (float)(a.Speed + (b.Speed - a.Speed) * s), Steer = (float)(a.Steer + (b.Steer - a.Steer) * s), Spin = (float)(a.Spin + (b.Spin - a.Spin) * s),
            Qx = a.Qx + (Same(a, b) * b.Qx - a.Qx) * s, Qy = a.Qy + (Same(a, b) * b.Qy - a.Qy) * s,
            Qz = a.Qz + (Same(a, b) * b.Qz - a.Qz) * s, Qw = a.Qw + (Same(a, b) * b.Qw - a.Qw) * s,
        };
        return true;
    }

    /// <summary>1 when two rotations lie in the same half of the quaternion sphere, −1 when one must be negated to blend them.</summary>
    private static double Same(in Pose a, in Pose b) => a.Qx * b.Qx + a.Qy * b.Qy + a.Qz * b.Qz + a.Qw * b.Qw < 0 ? -1 : 1;

    /// <summary>Degrees between the rotations two poses are drawn with.</summary>
    private static double Turn(in Pose a, in Pose b)
    {
        double dot = a.Qx * b.Qx + a.Qy * b.Qy + a.Qz * b.Qz + a.Qw * b.Qw;
        double norms = Math.Sqrt((a.Qx * a.Qx + a.Qy * a.Qy + a.Qz * a.Qz + a.Qw * a.Qw) * (b.Qx * b.Qx + b.Qy * b.Qy + b.Qz * b.Qz + b.Qw * b.Qw));
        return 2 * Math.Acos(Math.Min(1, Math.Abs(dot) / norms)) * 180 / Math.PI;
    }

    private static double Distance(in Pose a, in Pose b) =>
        Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y) + (a.Z - b.Z) * (a.Z - b.Z));

    private static void Compare(string what, Pose[] owner, Pose[] shown)
    {
        // Leave out the first seconds, while a copy is still being placed at its start.
        long from = shown[0].Micros + 3_000_000;
        shown = shown.Where(p => p.Micros >= from).ToArray();
        if (shown.Length < 100)
        {
            Console.WriteLine($"pose {what}: too few frames ({shown.Length})");
            return;
        }
        long lag = BestLag(owner, shown);
        var sameMoment = new List<(float Speed, double Error)>();
        var onPath = new List<(float Speed, double Error)>();
        var turns = new List<(float Speed, double Error)>();
        var jumps = new List<double>();
        int steerClose = 0, steerCompared = 0, turning = 0, turningClose = 0, lightSame = 0, lightCompared = 0, lightOn = 0;
        var spinRatios = new List<double>();
        Pose? previous = null, beforeLast = null;
        long lastFrame = shown[0].Micros;
        foreach (Pose p in shown)
        {
            if (At(owner, p.Micros, out Pose now)) sameMoment.Add((now.Speed, Distance(p, now)));
            if (!At(owner, p.Micros - lag, out Pose then))
            {
                previous = beforeLast = null;
                continue;
            }
            onPath.Add((then.Speed, Distance(p, then)));
            turns.Add((then.Speed, Turn(p, then)));
            if (previous is { } last && beforeLast is { } first && p.Micros - last.Micros < 100_000 && last.Micros - first.Micros < 100_000)
            {
                // Where this frame shows the copy against where the last two frames' motion carried on would have put it, by
                // the game's own clock (by which the frames were drawn): smooth motion misses by millimetres, a jump shows whole.
                double ahead = double.IsNaN(p.Game) ? (p.Micros - last.Micros) / (double)Math.Max(1, last.Micros - first.Micros)
                    : (p.Game - last.Game) / Math.Max(1e-6, last.Game - first.Game);
                double dx = p.X - last.X - (last.X - first.X) * ahead, dy = p.Y - last.Y - (last.Y - first.Y) * ahead, dz = p.Z - last.Z - (last.Z - first.Z) * ahead;
                jumps.Add(Math.Sqrt(dx * dx + dy * dy + dz * dz));
            }
            beforeLast = previous;
            previous = p;
            steerCompared++;
            if (MathF.Abs(p.Steer - then.Steer) < 0.2f) steerClose++;
            if (MathF.Abs(then.Steer) > 0.3f)
            {
                turning++;
                if (MathF.Abs(p.Steer - then.Steer) < 0.2f) turningClose++;
            }
            if (p.Light != 0 || then.Light != 0) lightOn++;
            lightCompared++;
            if (p.Light == then.Light) lightSame++;
            // A wheel turning more than 150° a frame cannot be told from one turning the other way: those frames are left out.
            if (then.Spin > 100f && then.Spin * SpinDegreesPerRpmSecond * (p.Micros - lastFrame) / 1e6 < 150.0) spinRatios.Add(p.Spin / then.Spin);
            lastFrame = p.Micros;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pose {what}: frames={shown.Length} display_lag_ms={lag / 1000.0:F0} (the owner's pose this long ago fits the copy best)"));
        foreach ((string name, float kmh) in Speeds)
        {
            float mps = kmh / 3.6f;
            Console.WriteLine($"pose {what} at {name}: same_moment_m {Summary(sameMoment, mps)}; on_path_m {Summary(onPath, mps)}");
        }
        Console.WriteLine($"pose {what} all speeds: same_moment_m {Summary(sameMoment, -1f)}; on_path_m {Summary(onPath, -1f)}; on_path_rotation_deg {Summary(turns, -1f)}");
        jumps.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pose {what} frame_to_frame_jump_m (the copy's move against the last frame's carried on): p50={Pct(jumps, 0.5):F3} p99={Pct(jumps, 0.99):F3} max={Pct(jumps, 1):F3} frames={jumps.Count}"));
        spinRatios.Sort();
        string lights = lightOn == 0 ? "brake light never lit (headless games draw no lights)"
            : $"brake light as the owner's in {Share(lightSame, lightCompared)} of frames, lit in {Share(lightOn, lightCompared)}";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pose {what} details: steering within 0.2 of the owner's in {Share(steerClose, steerCompared)} of frames ({Share(turningClose, turning)} of {turning} frames steered past 0.3); wheel spin over owner's rpm×5 median={Pct(spinRatios, 0.5):F2} (frames={spinRatios.Count}); {lights}"));
    }

    /// <summary>The lag, in steps of 5 ms up to a second, at which the copy's poses lie closest (median) to the owner's.</summary>
    private static long BestLag(Pose[] owner, Pose[] shown)
    {
        long best = 0;
        double bestError = double.MaxValue;
        Pose[] sample = shown.Where((_, i) => i % 4 == 0).ToArray();
        for (long lag = 0; lag <= 1_000_000; lag += 5_000)
        {
            var errors = new List<double>(sample.Length);
            foreach (Pose p in sample)
                if (At(owner, p.Micros - lag, out Pose then)) errors.Add(Distance(p, then));
            if (errors.Count < sample.Length / 2) continue;
            errors.Sort();
            double median = Pct(errors, 0.5);
            if (median < bestError)
            {
                bestError = median;
                best = lag;
            }
        }
        return best;
    }

    private static string Summary(List<(float Speed, double Error)> samples, float mps)
    {
        List<double> errors = samples.Where(s => mps < 0f || MathF.Abs(s.Speed - mps) <= mps * SpeedBand).Select(s => s.Error).Order().ToList();
        if (errors.Count == 0) return "no frames at that speed";
        return string.Create(CultureInfo.InvariantCulture, $"p50={Pct(errors, 0.5):F2} p95={Pct(errors, 0.95):F2} max={Pct(errors, 1):F2} (frames={errors.Count})");
    }

    private static double Pct(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Floor(q * sorted.Count))];

    private static string Share(int part, int whole) => whole == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * part / whole:F1} %");

    /// <summary>
    /// Whether every game reported the same cars (name, template, lobby player) and the same paint on each
    /// (body, glass, brake, rim, neon as drawn): a car's owner and every other peer alike.
    /// </summary>
    private static bool SameCarsEverywhere(string folder)
    {
        var reports = new Dictionary<string, (string Cars, string Paint)>();
        foreach (string output in Directory.GetFiles(folder, "*.out").Order())
        {
            string? cars = null, paint = null;
            foreach (string text in File.ReadLines(output))
            {
                if (text.StartsWith("cars: ", StringComparison.Ordinal)) cars ??= WithoutTime(text);
                if (text.StartsWith("car-paint: ", StringComparison.Ordinal)) paint ??= WithoutTime(text);
            }
            if (cars is not null && paint is not null) reports[Path.GetFileNameWithoutExtension(output)] = (cars, paint);
        }
        if (reports.Count < 2) return true;
        (string firstCars, string firstPaint) = reports.Values.First();
        bool same = reports.Values.All(r => r.Cars == firstCars && r.Paint == firstPaint);
        Console.WriteLine($"cars on every peer ({string.Join(", ", reports.Keys)}): {(same ? "the same" : "DIFFERENT")}: {firstCars}");
        foreach (string car in firstPaint["car-paint: ".Length..].Split(", Player Car "))
            Console.WriteLine($"  paint {(car.StartsWith("Player Car", StringComparison.Ordinal) ? car : "Player Car " + car)}");
        if (!same)
            foreach ((string game, (string cars, string paint)) in reports) Console.WriteLine($"  {game}: {cars} | {paint}");
        return same;
        static string WithoutTime(string line) => Regex.Replace(line, @" t=\d+$", "");
    }

    /// <summary>The games' own traffic lines: what each sends for one car to one peer, and receives for each car it shows.</summary>
    private static void Bandwidth(string folder)
    {
        var line = new Regex(@"^traffic: .*per car: sent (\d+) B/s to each peer \((\d+) car streams\), received (\d+) B/s \((\d+) remote cars\)");
        foreach (string output in Directory.GetFiles(folder, "*.out").Order())
        {
            var sent = new List<double>();
            var received = new List<double>();
            foreach (string text in File.ReadLines(output))
                if (line.Match(text) is { Success: true } m)
                {
                    sent.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    received.Add(double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                }
            if (sent.Count == 0) continue;
            string game = Path.GetFileNameWithoutExtension(output);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bandwidth {game} per car with IP and UDP headers: sent mean={sent.Average():F0} max={sent.Max():F0} B/s, received mean={received.Average():F0} max={received.Max():F0} B/s over {sent.Count} windows of 5 s (budget {BudgetBytesPerSecond} B/s each way)"));
        }
    }
}
