using KwRacer.Engine.Mathematics;
using KwRacer.Game.Track;

namespace KwRacer.Game.Race;

/// <summary>
/// The tow every racer gets in another's wake: a car close behind another at speed, in line with it, meets
/// less air, up to <see cref="Share"/> of its drag right behind and none at <see cref="Reach"/> metres, so a
/// chasing car gains on a straight and can pull out to pass. The player's car gets it like any other.
/// </summary>
public static class Slipstream
{
    public const float Reach = 25f, Share = 0.35f;
    /// <summary>How far to either side of the leader's line, metres, the wake reaches, and from what speed, metres per second, it counts.</summary>
    public const float HalfWidth = 1.2f, FromSpeed = 15f;
    private const float Closest = 1f;

    /// <summary>Pushes each racer in a wake forward by the drag it is spared; once a physics step.</summary>
    public static void Apply(RacerInfo[] racers)
    {
        for (int f = 0; f < racers.Length; f++)
        {
            if (racers[f] is not { racer: { } car, rbody: { isKinematic: false } body }) continue;
            Vec3 velocity = body.velocity;
            float speed = velocity.Length;
            if (speed < FromSpeed) continue;
            Vec3 heading = velocity / speed, position = car.transform.Position;
            float strength = 0f;
            for (int l = 0; l < racers.Length; l++)
            {
                if (l == f || racers[l].racer is not { } leader) continue;
                Vec3 offset = leader.transform.Position - position;
                float along = Vec3.Dot(offset, heading);
                if (along < Closest || along > Reach || (offset - heading * along).LengthSquared > HalfWidth * HalfWidth) continue;
                strength = MathF.Max(strength, 1f - along / Reach);
            }
            if (strength > 0f) body.AddForce(heading * (Share * strength * body.drag * body.mass * speed));
        }
    }
}
