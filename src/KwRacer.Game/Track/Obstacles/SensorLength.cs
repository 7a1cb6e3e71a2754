/*
 * Stores one float per sensor position, readable and writable by field name or by number through
 * the indexer. Both routes touch the same fields, so a length set by name is seen at once by code
 * that walks the positions. The class is plain storage: it neither casts rays nor checks the
 * lengths it is given.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>Ray length of each sensor in metres.</summary>
[Serializable]
public sealed class SensorLength
{
    /// <summary>
    /// A compile-time constant that other code can use to size arrays or bound loops; it has to
    /// match the highest case in both switches plus one, 23 + 1.
    /// </summary>
    public const int Count = 24;

    /// <summary>
    /// Lengths start at 0 until they are filled in, by name or through the indexer.
    /// </summary>
    public float forward1;
    public float forward2;
    public float forward3;
    public float forwardRight1;
    public float forwardRight2;
    public float forwardRight3;
    public float forwardLeft1;
    public float forwardLeft2;
    public float forwardLeft3;
    public float right1;
    public float right2;
    public float right3;
    public float left1;
    public float left2;
    public float left3;
    public float rear1;
    public float rear2;
    public float rear3;
    public float rearRight1;
    public float rearRight2;
    public float rearRight3;
    public float rearLeft1;
    public float rearLeft2;
    public float rearLeft3;

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public float this[int position]
    {
        // The digit varies fastest and the direction slowest: positions 9, 10 and 11 are right1,
        // right2 and right3, and 12 moves on to left1. Reordering the arms would pair lengths with
        // the wrong sensors wherever positions are used.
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
        set
        {
            // The value is stored as given, with no clamping, so zero, negative or NaN lengths
            // pass through and any range rule has to be applied by the caller.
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
                // The same limits as the getter apply, so a position that can be written can also
                // be read back.
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
