/*
 * Keeps one flag per sensor position, open both as a named field and through a numbered indexer
 * that reads and writes those same fields. The numbering runs in eight directions of three
 * sensors, which lets a loop over positions line these flags up with other per-sensor data kept in
 * the same order. A flag holds its last written value, since nothing here resets it between rounds
 * of rays.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>Whether each sensor's last ray hit something.</summary>
[Serializable]
public sealed class SensorHits
{
    /// <summary>
    /// Serves as the exclusive upper bound for loops over the indexer: position 23 is the last one
    /// accepted and 24 throws. It must grow or shrink along with the fields and both switches.
    /// </summary>
    public const int Count = 24;

    /// <summary>
    /// Flags start false, so a sensor whose result has not been stored yet looks the same as one
    /// whose ray hit nothing.
    /// </summary>
    public bool forward1Hit;
    public bool forward2Hit;
    public bool forward3Hit;
    public bool forwardRight1Hit;
    public bool forwardRight2Hit;
    public bool forwardRight3Hit;
    public bool forwardLeft1Hit;
    public bool forwardLeft2Hit;
    public bool forwardLeft3Hit;
    public bool right1Hit;
    public bool right2Hit;
    public bool right3Hit;
    public bool left1Hit;
    public bool left2Hit;
    public bool left3Hit;
    public bool rear1Hit;
    public bool rear2Hit;
    public bool rear3Hit;
    public bool rearRight1Hit;
    public bool rearRight2Hit;
    public bool rearRight3Hit;
    public bool rearLeft1Hit;
    public bool rearLeft2Hit;
    public bool rearLeft3Hit;

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public bool this[int position]
    {
        // Maps a number to its field without reflection or an array. For example, position 7 is in
        // group 7 / 3 = 2, forwardLeft, with remainder 1, which gives the second sensor,
        // forwardLeft2Hit.
        get => position switch
        {
            0 => forward1Hit,
            1 => forward2Hit,
            2 => forward3Hit,
            3 => forwardRight1Hit,
            4 => forwardRight2Hit,
            5 => forwardRight3Hit,
            6 => forwardLeft1Hit,
            7 => forwardLeft2Hit,
            8 => forwardLeft3Hit,
            9 => right1Hit,
            10 => right2Hit,
            11 => right3Hit,
            12 => left1Hit,
            13 => left2Hit,
            14 => left3Hit,
            15 => rear1Hit,
            16 => rear2Hit,
            17 => rear3Hit,
            18 => rearRight1Hit,
            19 => rearRight2Hit,
            20 => rearRight3Hit,
            21 => rearLeft1Hit,
            22 => rearLeft2Hit,
            23 => rearLeft3Hit,
            _ => throw new ArgumentOutOfRangeException(nameof(position)),
        };
        set
        {
            // Stores exactly one flag per call and leaves the other positions alone, so a caller
            // refreshing the whole set must write the misses as false too.
            switch (position)
            {
                case 0: forward1Hit = value; break;
                case 1: forward2Hit = value; break;
                case 2: forward3Hit = value; break;
                case 3: forwardRight1Hit = value; break;
                case 4: forwardRight2Hit = value; break;
                case 5: forwardRight3Hit = value; break;
                case 6: forwardLeft1Hit = value; break;
                case 7: forwardLeft2Hit = value; break;
                case 8: forwardLeft3Hit = value; break;
                case 9: right1Hit = value; break;
                case 10: right2Hit = value; break;
                case 11: right3Hit = value; break;
                case 12: left1Hit = value; break;
                case 13: left2Hit = value; break;
                case 14: left3Hit = value; break;
                case 15: rear1Hit = value; break;
                case 16: rear2Hit = value; break;
                case 17: rear3Hit = value; break;
                case 18: rearRight1Hit = value; break;
                case 19: rearRight2Hit = value; break;
                case 20: rearRight3Hit = value; break;
                case 21: rearLeft1Hit = value; break;
                case 22: rearLeft2Hit = value; break;
                case 23: rearLeft3Hit = value; break;
                // An unknown position fails loudly here instead of dropping the result silently.
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
