/*
 * Keeps the layer names of the ray hits in named fields that can also be reached by number.
 * KW_AIDetection writes them through the indexer with the same loop index it uses for hit flags,
 * distances and tags, so one number means one sensor in all these records. A change to the order
 * here has to be made in both switches and in the sibling records, or results would be credited to
 * the wrong sensor.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>Layer name of the object each sensor last hit, empty when nothing was hit.</summary>
[Serializable]
public sealed class SensorHitLayer
{
    /// <summary>
    /// A constant for callers only: the valid range is set by the cases of the two switches, so
    /// raising it by itself would make the added indices throw.
    /// </summary>
    public const int Count = 24;

    /// <summary>
    /// The fields start as empty strings rather than null, so a reader can compare a name before
    /// the first gathering or at a position that has no sensor.
    /// </summary>
    public string forward1HitLayer = "";
    public string forward2HitLayer = "";
    public string forward3HitLayer = "";
    public string forwardRight1HitLayer = "";
    public string forwardRight2HitLayer = "";
    public string forwardRight3HitLayer = "";
    public string forwardLeft1HitLayer = "";
    public string forwardLeft2HitLayer = "";
    public string forwardLeft3HitLayer = "";
    public string right1HitLayer = "";
    public string right2HitLayer = "";
    public string right3HitLayer = "";
    public string left1HitLayer = "";
    public string left2HitLayer = "";
    public string left3HitLayer = "";
    public string rear1HitLayer = "";
    public string rear2HitLayer = "";
    public string rear3HitLayer = "";
    public string rearRight1HitLayer = "";
    public string rearRight2HitLayer = "";
    public string rearRight3HitLayer = "";
    public string rearLeft1HitLayer = "";
    public string rearLeft2HitLayer = "";
    public string rearLeft3HitLayer = "";

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public string this[int position]
    {
        // The number follows from the group and the place in it: left is group 4, counted from 0,
        // so left3 is 4 × 3 + 2 = 14, and rearLeft1 is 7 × 3 = 21.
        get => position switch
        {
            0 => forward1HitLayer,
            1 => forward2HitLayer,
            2 => forward3HitLayer,
            3 => forwardRight1HitLayer,
            4 => forwardRight2HitLayer,
            5 => forwardRight3HitLayer,
            6 => forwardLeft1HitLayer,
            7 => forwardLeft2HitLayer,
            8 => forwardLeft3HitLayer,
            9 => right1HitLayer,
            10 => right2HitLayer,
            11 => right3HitLayer,
            12 => left1HitLayer,
            13 => left2HitLayer,
            14 => left3HitLayer,
            15 => rear1HitLayer,
            16 => rear2HitLayer,
            17 => rear3HitLayer,
            18 => rearRight1HitLayer,
            19 => rearRight2HitLayer,
            20 => rearRight3HitLayer,
            21 => rearLeft1HitLayer,
            22 => rearLeft2HitLayer,
            23 => rearLeft3HitLayer,
            _ => throw new ArgumentOutOfRangeException(nameof(position)),
        };
        // Replaces the previous name on each gathering; a sensor that hits nothing hands over an
        // empty name, so an old layer does not linger. An index below 0 or above 23 throws and
        // leaves the fields unchanged.
        set
        {
            switch (position)
            {
                case 0: forward1HitLayer = value; break;
                case 1: forward2HitLayer = value; break;
                case 2: forward3HitLayer = value; break;
                case 3: forwardRight1HitLayer = value; break;
                case 4: forwardRight2HitLayer = value; break;
                case 5: forwardRight3HitLayer = value; break;
                case 6: forwardLeft1HitLayer = value; break;
                case 7: forwardLeft2HitLayer = value; break;
                case 8: forwardLeft3HitLayer = value; break;
                case 9: right1HitLayer = value; break;
                case 10: right2HitLayer = value; break;
                case 11: right3HitLayer = value; break;
                case 12: left1HitLayer = value; break;
                case 13: left2HitLayer = value; break;
                case 14: left3HitLayer = value; break;
                case 15: rear1HitLayer = value; break;
                case 16: rear2HitLayer = value; break;
                case 17: rear3HitLayer = value; break;
                case 18: rearRight1HitLayer = value; break;
                case 19: rearRight2HitLayer = value; break;
                case 20: rearRight3HitLayer = value; break;
                case 21: rearLeft1HitLayer = value; break;
                case 22: rearLeft2HitLayer = value; break;
                case 23: rearLeft3HitLayer = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
