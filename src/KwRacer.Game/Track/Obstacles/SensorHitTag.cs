/*
 * Holds one string per sensor position and lets callers reach it either by field name or by
 * number, both over the same storage. A loop from 0 up to Count visits the positions through the
 * indexer, while code that wants one particular direction reads its field directly. Nothing here
 * clears old values: a tag stays until something writes that position again. Being a class, an
 * instance is shared by whoever holds a reference to it.
 */
namespace KwRacer.Game.Track.Obstacles;

/// <summary>Tag of the object each sensor last hit, empty when nothing was hit.</summary>
[Serializable]
public sealed class SensorHitTag
{
    /// <summary>
    /// Written by hand, not derived from the fields, so adding a position means changing this, the
    /// field list and both switches together. Valid positions run from 0 to Count - 1, here 23.
    /// </summary>
    public const int Count = 24;

    /// <summary>
    /// The fields start as non-null strings, so a position read before its first write does not
    /// give null.
    /// </summary>
    public string forward1HitTag = "";
    public string forward2HitTag = "";
    public string forward3HitTag = "";
    public string forwardRight1HitTag = "";
    public string forwardRight2HitTag = "";
    public string forwardRight3HitTag = "";
    public string forwardLeft1HitTag = "";
    public string forwardLeft2HitTag = "";
    public string forwardLeft3HitTag = "";
    public string right1HitTag = "";
    public string right2HitTag = "";
    public string right3HitTag = "";
    public string left1HitTag = "";
    public string left2HitTag = "";
    public string left3HitTag = "";
    public string rear1HitTag = "";
    public string rear2HitTag = "";
    public string rear3HitTag = "";
    public string rearRight1HitTag = "";
    public string rearRight2HitTag = "";
    public string rearRight3HitTag = "";
    public string rearLeft1HitTag = "";
    public string rearLeft2HitTag = "";
    public string rearLeft3HitTag = "";

    /// <summary>The entry of a sensor position, numbered in the fixed order forward1 … rearLeft3.</summary>
    public string this[int position]
    {
        // Positions come in groups of three, and right precedes left in each pair of directions.
        // The number is group × 3 + (digit − 1): rearRight is group 6, so rearRight2 is 6 × 3 + 1
        // = 19.
        get => position switch
        {
            0 => forward1HitTag,
            1 => forward2HitTag,
            2 => forward3HitTag,
            3 => forwardRight1HitTag,
            4 => forwardRight2HitTag,
            5 => forwardRight3HitTag,
            6 => forwardLeft1HitTag,
            7 => forwardLeft2HitTag,
            8 => forwardLeft3HitTag,
            9 => right1HitTag,
            10 => right2HitTag,
            11 => right3HitTag,
            12 => left1HitTag,
            13 => left2HitTag,
            14 => left3HitTag,
            15 => rear1HitTag,
            16 => rear2HitTag,
            17 => rear3HitTag,
            18 => rearRight1HitTag,
            19 => rearRight2HitTag,
            20 => rearRight3HitTag,
            21 => rearLeft1HitTag,
            22 => rearLeft2HitTag,
            23 => rearLeft3HitTag,
            _ => throw new ArgumentOutOfRangeException(nameof(position)),
        };
        set
        {
            // This mapping has to mirror the getter arm for arm; if the two disagreed, a tag
            // written at one position would be read back from another.
            switch (position)
            {
                case 0: forward1HitTag = value; break;
                case 1: forward2HitTag = value; break;
                case 2: forward3HitTag = value; break;
                case 3: forwardRight1HitTag = value; break;
                case 4: forwardRight2HitTag = value; break;
                case 5: forwardRight3HitTag = value; break;
                case 6: forwardLeft1HitTag = value; break;
                case 7: forwardLeft2HitTag = value; break;
                case 8: forwardLeft3HitTag = value; break;
                case 9: right1HitTag = value; break;
                case 10: right2HitTag = value; break;
                case 11: right3HitTag = value; break;
                case 12: left1HitTag = value; break;
                case 13: left2HitTag = value; break;
                case 14: left3HitTag = value; break;
                case 15: rear1HitTag = value; break;
                case 16: rear2HitTag = value; break;
                case 17: rear3HitTag = value; break;
                case 18: rearRight1HitTag = value; break;
                case 19: rearRight2HitTag = value; break;
                case 20: rearRight3HitTag = value; break;
                case 21: rearLeft1HitTag = value; break;
                case 22: rearLeft2HitTag = value; break;
                case 23: rearLeft3HitTag = value; break;
                // Reached for negative positions and for 24 upwards, before any field has been
                // changed.
                default: throw new ArgumentOutOfRangeException(nameof(position));
            }
        }
    }
}
