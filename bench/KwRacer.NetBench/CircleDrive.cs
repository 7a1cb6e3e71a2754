using System.Diagnostics;
using System.Globalization;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.NetPeer;

namespace KwRacer.NetBench;

/// <summary>
/// A peer whose player is a bare networked body driven round a circle at a set speed, shown on the other
/// peers by the layer's own motion channel: the states a car sends and the buffer that shows them, at exactly
/// the speed asked for. Runs in real time at 60 frames a second and writes a pose log in the form the game's
/// <c>--pose-log</c> does, so the same comparison reads both.
///   circle host|join ADDRESS:PORT --kmh N --seconds S --pose-log FILE [--port P]
/// </summary>
internal static class CircleDrive
{
    private const float Radius = 150f;

    public static int Run(string[] args)
    {
        string mode = args.Length > 1 ? args[1] : "";
        float kmh = Number(args, "--kmh", 150f), seconds = Number(args, "--seconds", 60f);
        string? log = Text(args, "--pose-log");
        if (mode is not ("host" or "join") || log is null || (mode == "join" && args.Length < 3))
        {
            Console.Error.WriteLine("usage: circle host|join ADDRESS:PORT --kmh N --seconds S --pose-log FILE [--port P]");
            return 2;
        }
        using var peer = new Peer(mode == "host" ? (int)Number(args, "--port", 7777) : 0, player: () => Template(kmh / 3.6f));
        if (mode == "host")
        {
            if (!peer.Manager.StartHost()) return 1;
            Console.WriteLine($"listening {peer.Manager.Server!.Port}");
        }
        else
        {
            string[] target = args[2].Split(':');
            peer.Manager.networkAddress = target[0];
            peer.Manager.networkPort = int.Parse(target[1], CultureInfo.InvariantCulture);
            if (!peer.Manager.StartClient()) return 1;
        }
        using var writer = new StreamWriter(log);
        writer.WriteLine("t_us id own x y z speed steer light spin qx qy qz qw game_s");
        var clock = Stopwatch.StartNew();
        for (int frame = 1; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            peer.Step();
            long micros = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
            foreach (NetworkRigidbody body in peer.Runtime.FindAll<NetworkRigidbody>())
            {
                if (body.netId == 0 || (!body.Drives && !body.Shown)) continue;
                Vec3 p = body.transform.Position;
                float speed = body.Drives ? body.GetComponent<Rigidbody>()!.velocity.Length : 0f;
                Quat q = body.transform.Rotation;
                writer.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{micros} {body.netId} {(body.Drives ? 1 : 0)} {p.x:F3} {p.y:F3} {p.z:F3} {speed:F3} 0 0 0 {q.x:F4} {q.y:F4} {q.z:F4} {q.w:F4} {peer.Runtime.Time.Time:F4}"));
            }
            TimeSpan due = TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed;
            if (due > TimeSpan.Zero) Thread.Sleep(due);
        }
        return 0;
    }

    private static SceneObject Template(float speed)
    {
        var template = new SceneObject("Circling Body");
        template.AddComponent<NetworkIdentity>();
        var body = template.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Drawn between physics steps, as a car is, so the owner's own log moves smoothly from frame to frame.
        body.interpolate = true;
        template.AddComponent<NetworkRigidbody>();
        template.AddComponent<Circling>().speed = speed;
        return template;
    }

    /// <summary>Holds its own body on a circle (each peer's its own, by instance id) at a constant speed, set every physics step.</summary>
    private sealed class Circling : Component
    {
        public float speed;

        protected override void OnPhysicsStep()
        {
            var net = GetComponent<NetworkRigidbody>();
            if (net is not { Drives: true } || net.netId == 0 || GetComponent<Rigidbody>() is not { } body) return;
            float rate = speed / Radius, angle = rate * Time.Time;
            var centre = new Vec3(net.netId * 4f * Radius, 0f, 0f);
            var velocity = new Vec3(speed * MathF.Cos(angle), 0f, speed * MathF.Sin(angle));
            body.position = centre + new Vec3(Radius * MathF.Sin(angle), 0f, Radius * (1f - MathF.Cos(angle)));
            body.velocity = velocity;
            body.rotation = Quat.LookRotation(velocity);
            body.angularVelocity = new Vec3(0f, -rate, 0f);
        }
    }

    private static string? Text(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static float Number(string[] args, string name, float fallback) =>
        Text(args, name) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : fallback;
}
