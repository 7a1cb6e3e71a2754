/*
 * Maps a position number to one of a car's ray sensors, so that the detection hub can loop over
 * them while other code can still reach a sensor by its field. The hub uses the same number as the
 * bit index in its masks and as the index into its result records and length settings. Count, the
 * name table, the fields and both switches of the indexer therefore have to agree on one order,
 * and a change to one means changing the others.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>The 24 ray sensors of a car, one field per position.</summary>
[Serializable]
public sealed class Sensors
{
    /// <summary>
    /// Bounds the hub's loop over positions and sizes its all-sensors mask, (1 &lt;&lt; 24) - 1 =
    /// 16777215, so the position bits have to fit in an int.
    /// </summary>
    public const int Count = 24;

    /// <summary>The sensor positions in their fixed order; the sensor objects of a car are named after them.</summary>
    public static readonly string[] PositionNames =
    {
        "forward1",
        "forward2",
        "forward3",
        "forwardRight1",
        "forwardRight2",
        "forwardRight3",
        "forwardLeft1",
        "forwardLeft2",
        "forwardLeft3",
        "right1",
        "right2",
        "right3",
        "left1",
        "left2",
        "left3",
        "rear1",
        "rear2",
        "rear3",
        "rearRight1",
        "rearRight2",
        "rearRight3",
        "rearLeft1",
        "rearLeft2",
        "rearLeft3",
    };

    /// <summary>
    /// Null marks a position without a sensor; the hub skips it both when it applies the switch and
    /// when it gathers results.
    /// </summary>
    public Sensor? forward1;
    public Sensor? forward2;
    public Sensor? forward3;
    public Sensor? forwardRight1;
    public Sensor? forwardRight2;
    public Sensor? forwardRight3;
    public Sensor? forwardLeft1;
    public Sensor? forwardLeft2;
    public Sensor? forwardLeft3;
    public Sensor? right1;
    public Sensor? right2;
    public Sensor? right3;
    public Sensor? left1;
    public Sensor? left2;
    public Sensor? left3;
    public Sensor? rear1;
    public Sensor? rear2;
    public Sensor? rear3;
    public Sensor? rearRight1;
    public Sensor? rearRight2;
    public Sensor? rearRight3;
    public Sensor? rearLeft1;
    public Sensor? rearLeft2;
    public Sensor? rearLeft3;

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public Sensor? this[int position]
    {
        // An empty position returns null, while a number outside 0 to 23 throws. Position 4, for
        // example, gives forwardRight2, whose bit in the hub's masks is 1 << 4 = 16.
        get => position switch
        {
            0 => forward1,
            1 => forward2,
            2 => forward3,
            3 => forwardRight1,
            4 => forwardRight2,
            5 => forwardRight3,
            6 => forwardLeft1,
            7 => forwardLeft2,
            8 => forwardLeft3,
            9 => right1,
            10 => right2,
            11 => right3,
            12 => left1,
            13 => left2,
            14 => left3,
            15 => rear1,
            16 => rear2,
            17 => rear3,
            18 => rearRight1,
            19 => rearRight2,
            20 => rearRight3,
            21 => rearLeft1,
            22 => rearLeft2,
            23 => rearLeft3,
            _ => throw new ArgumentOutOfRangeException(nameof(position)),
        };
        // Only stores the reference. A sensor put in here learns its hub and position when the hub
        // next applies its switch, which happens on activation or when the set of wanted sensors
        // changes.
        set
        {
            switch (position)
            {
                case 0: forward1 = value; break;
                case 1: forward2 = value; break;
                case 2: forward3 = value; break;
                case 3: forwardRight1 = value; break;
                case 4: forwardRight2 = value; break;
                case 5: forwardRight3 = value; break;
                case 6: forwardLeft1 = value; break;
                case 7: forwardLeft2 = value; break;
                case 8: forwardLeft3 = value; break;
                case 9: right1 = value; break;
                case 10: right2 = value; break;
                case 11: right3 = value; break;
                case 12: left1 = value; break;
                case 13: left2 = value; break;
                case 14: left3 = value; break;
                case 15: rear1 = value; break;
                case 16: rear2 = value; break;
                case 17: rear3 = value; break;
                case 18: rearRight1 = value; break;
                case 19: rearRight2 = value; break;
                case 20: rearRight3 = value; break;
                case 21: rearLeft1 = value; break;
                case 22: rearLeft2 = value; break;
                case 23: rearLeft3 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
