using System.Globalization;
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;
using KwRacer.Game.Multiplayer;
using KwRacer.Game.Vehicle;

namespace KwRacer;

/// <summary>
/// Writes, after every frame of a network game, one line per player car as this device draws it:
/// <c>t_us id own x y z speed steer light spin qx qy qz qw game_s</c>. <c>t_us</c> is the wall clock in microseconds, which every
/// game on one machine shares, so the owner's log and a watcher's log compare a car with the copy shown for
/// it at the same moment. On the owner's copy <c>steer</c> and <c>spin</c> are the driving values it sends
/// (steering input, wheel rpm); on a copy driven elsewhere they are what its wheels show (front wheel yaw
/// over full lock, turning rate in degrees a second over 5). <c>light</c> is the brake light: 0 off, 1 brake,
/// 2 reverse; <c>qx … qw</c> the rotation it is drawn with; <c>game_s</c> this game's clock, by which the frame
/// was drawn. Only attached when asked for; each line is formatted into a reused buffer.
/// </summary>
public sealed class PoseLog : Component
{
    private const float CarsRefreshSeconds = 1f;

    private FileStream? file;
    private readonly byte[] line = new byte[320];
    private Car[] cars = Array.Empty<Car>();
    private float nextRefresh, nextFlush;

    private sealed class Car
    {
        public required KW_NetPlayer Net;
        public Rigidbody? Body;
        public KW_SyncData? Driving;
        public KW_NetworkWheels? Wheels;
        public KW_BrakeLight? Light;
        public Quat LastSpin = Quat.identity;
    }

    public static void Attach(GameRuntime runtime, string path)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"--pose-log: cannot write {path}: {e.Message}; the game runs without it.");
            return;
        }
        SceneObject holder = runtime.CreateObject("Pose Log");
        holder.AddComponent<PoseLog>().file = file;
        runtime.KeepAcrossScenes(holder);
        file.Write("t_us id own x y z speed steer light spin qx qy qz qw game_s\n"u8);
    }

    protected override void OnAfterFrame()
    {
        if (file is null) return;
        if (Time.UnscaledTime >= nextRefresh) FindCars();
        long microseconds = (DateTime.UtcNow.Ticks - DateTime.UnixEpoch.Ticks) / 10;
        float dt = Time.DeltaTime;
        foreach (Car car in cars)
            if (!car.Net.sceneObject.IsDestroyed) Write(car, microseconds, dt);
        if (Time.UnscaledTime < nextFlush) return;
        nextFlush = Time.UnscaledTime + 1f;
        file.Flush();
    }

    protected override void OnDestroyed()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>The set-up player cars of this scene, looked for once a second rather than every frame.</summary>
    private void FindCars()
    {
        nextRefresh = Time.UnscaledTime + CarsRefreshSeconds;
        List<KW_NetPlayer> found = Runtime.FindAll<KW_NetPlayer>();
        int ready = found.Count(c => c.netIdentity.IsSpawned && !c.Enabled);
        if (ready == cars.Length && cars.All(c => !c.Net.sceneObject.IsDestroyed)) return;
        cars = found.Where(c => c.netIdentity.IsSpawned && !c.Enabled).Select(c => new Car
        {
            Net = c,
            Body = c.GetComponent<Rigidbody>(),
            Driving = c.GetComponent<KW_SyncData>(),
            Wheels = c.GetComponent<KW_NetworkWheels>(),
            Light = c.GetComponentInChildren<KW_BrakeLight>(includeInactive: true),
        }).ToArray();
    }

    private void Write(Car car, long microseconds, float dt)
    {
        bool own = car.Net.isLocalPlayer;
        Vec3 p = car.Net.transform.Position;
        float steer = 0f, spin = 0f;
        if (own && car.Driving is { } driving)
        {
            steer = driving.horizontalInput;
            spin = driving.wheelRPM;
        }
        else if (car.Wheels is { frontWheels.Length: > 0 } wheels && wheels.frontWheels[0] is { } pivot && wheels.fWRotation.Length > 0)
        {
            steer = MathUtil.DeltaAngle(wheels.fWRotation[0].y, pivot.LocalEulerAngles.y) / wheels.maxWheelRotation;
            if (wheels.rearWheels.Length > 0 && wheels.rearWheels[0] is { } rear)
            {
                Quat now = rear.LocalRotation;
                if (dt > 0f) spin = Quat.Angle(car.LastSpin, now) / dt / KW_NetworkWheels.SpinDegreesPerRpmSecond;
                car.LastSpin = now;
            }
        }
        Span<byte> s = line;
        int n = 0;
        Number(s, ref n, microseconds);
        Number(s, ref n, car.Net.netId);
        Number(s, ref n, own ? 1 : 0);
        Number(s, ref n, p.x);
        Number(s, ref n, p.y);
        Number(s, ref n, p.z);
        Number(s, ref n, car.Body?.velocity.Length ?? 0f);
        Number(s, ref n, steer);
        Number(s, ref n, LightState(car.Light));
        Number(s, ref n, spin);
        Quat q = car.Net.transform.Rotation;
        Number(s, ref n, q.x);
        Number(s, ref n, q.y);
        Number(s, ref n, q.z);
        Number(s, ref n, q.w);
        Number(s, ref n, Time.Time);
        s[n - 1] = (byte)'\n';
        file!.Write(s[..n]);
    }

    private static int LightState(KW_BrakeLight? light)
    {
        if (light?.brakeMaterial is not { } material) return 0;
        Rgba shown = material.emissionColor;
        return shown == light._colorReverse ? 2 : shown == light._colorBrakeOn ? 1 : 0;
    }

    private static void Number<T>(Span<byte> s, ref int n, T value) where T : IUtf8SpanFormattable
    {
        value.TryFormat(s[n..], out int written, typeof(T) == typeof(float) ? "F3" : default, CultureInfo.InvariantCulture);
        n += written;
        s[n++] = (byte)' ';
    }
}
