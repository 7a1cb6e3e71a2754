/*
 * Holds one distance per ray sensor as a named field and also by number, so that KW_AIDetection
 * can fill the record in a loop while other code reads a position by name. Each frame the hub
 * gathers, it copies sensor i's distance into entry i through the indexer. The getter and setter
 * each spell out the numbering, and the two lists must stay identical.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>Distance of each sensor's last hit in metres, 0 when nothing was hit.</summary>
[Serializable]
public sealed class SensorHitDistance
{
    /// <summary>
    /// Neither switch below refers to this count, and the hub loops to Sensors.Count, so a new
    /// position needs a field, a case in both switches and matching counts; an index without a case
    /// throws.
    /// </summary>
    public const int Count = 24;

    /// <summary>
    /// A 0 alone does not tell a miss from a hit at no distance; the hit flag gathered beside it in
    /// sensorHits does.
    /// </summary>
    public float forward1HitDistance;
    public float forward2HitDistance;
    public float forward3HitDistance;
    public float forwardRight1HitDistance;
    public float forwardRight2HitDistance;
    public float forwardRight3HitDistance;
    public float forwardLeft1HitDistance;
    public float forwardLeft2HitDistance;
    public float forwardLeft3HitDistance;
    public float right1HitDistance;
    public float right2HitDistance;
    public float right3HitDistance;
    public float left1HitDistance;
    public float left2HitDistance;
    public float left3HitDistance;
    public float rear1HitDistance;
    public float rear2HitDistance;
    public float rear3HitDistance;
    public float rearRight1HitDistance;
    public float rearRight2HitDistance;
    public float rearRight3HitDistance;
    public float rearLeft1HitDistance;
    public float rearLeft2HitDistance;
    public float rearLeft3HitDistance;

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public float this[int position]
    {
        // Positions run in groups of three, so an index is group × 3 + number − 1: right is group
        // 3, counted from 0, which puts right2 at 3 × 3 + 1 = 10. Anything outside 0 to 23 throws.
        get => position switch
        {
            0 => forward1HitDistance,
            1 => forward2HitDistance,
            2 => forward3HitDistance,
            3 => forwardRight1HitDistance,
            4 => forwardRight2HitDistance,
            5 => forwardRight3HitDistance,
            6 => forwardLeft1HitDistance,
            7 => forwardLeft2HitDistance,
            8 => forwardLeft3HitDistance,
            9 => right1HitDistance,
            10 => right2HitDistance,
            11 => right3HitDistance,
            12 => left1HitDistance,
            13 => left2HitDistance,
            14 => left3HitDistance,
            15 => rear1HitDistance,
            16 => rear2HitDistance,
            17 => rear3HitDistance,
            18 => rearRight1HitDistance,
            19 => rearRight2HitDistance,
            20 => rearRight3HitDistance,
            21 => rearLeft1HitDistance,
            22 => rearLeft2HitDistance,
            23 => rearLeft3HitDistance,
            _ => throw new ArgumentOutOfRangeException(nameof(position)),
        };
        // Stores the value unchecked in the field the getter reads for the same position. The hub
        // skips a position without a sensor, so that entry keeps its earlier value.
        set
        {
            switch (position)
            {
                case 0: forward1HitDistance = value; break;
                case 1: forward2HitDistance = value; break;
                case 2: forward3HitDistance = value; break;
                case 3: forwardRight1HitDistance = value; break;
                case 4: forwardRight2HitDistance = value; break;
                case 5: forwardRight3HitDistance = value; break;
                case 6: forwardLeft1HitDistance = value; break;
                case 7: forwardLeft2HitDistance = value; break;
                case 8: forwardLeft3HitDistance = value; break;
                case 9: right1HitDistance = value; break;
                case 10: right2HitDistance = value; break;
                case 11: right3HitDistance = value; break;
                case 12: left1HitDistance = value; break;
                case 13: left2HitDistance = value; break;
                case 14: left3HitDistance = value; break;
                case 15: rear1HitDistance = value; break;
                case 16: rear2HitDistance = value; break;
                case 17: rear3HitDistance = value; break;
                case 18: rearRight1HitDistance = value; break;
                case 19: rearRight2HitDistance = value; break;
                case 20: rearRight3HitDistance = value; break;
                case 21: rearLeft1HitDistance = value; break;
                case 22: rearLeft2HitDistance = value; break;
                case 23: rearLeft3HitDistance = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
