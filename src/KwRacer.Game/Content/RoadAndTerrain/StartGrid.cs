using KwRacer.Engine.Mathematics;

namespace KwRacer.Game.Content.RoadAndTerrain;

/// <summary>
/// Places racers in pairs behind the start/finish line, pole on the left, the right-hand column staggered
/// half a row back, each car centred in its lane and facing along the route.
/// </summary>
public static class StartGrid
{
    public const int MaxRacers = 12;
    public const float FirstRowGap = 6f;
    public const float RowSpacing = 8f;
    public const float Stagger = 4f;

    /// <summary>How far behind the line the last slot of a full grid lies.</summary>
    public static float Depth => SetBack(MaxRacers - 1);

    public static GridSlot[] Build(TrackLayout layout, TrackCrossSection section, int racers = MaxRacers)
    {
        if (racers < 0 || racers > MaxRacers) throw new ArgumentOutOfRangeException(nameof(racers), racers, $"The grid holds 0 to {MaxRacers} racers.");
        if (layout.Length <= Depth * 2f) throw new ArgumentException("The track is too short for a full grid.", nameof(layout));

        var slots = new GridSlot[racers];
        float laneOffset = section.RoadHalfWidth * 0.5f;
        for (int k = 0; k < racers; k++)
        {
            float distance = layout.Length - SetBack(k);
            float lateral = k % 2 == 0 ? -laneOffset : laneOffset;
            TrackSample frame = layout.FrameAt(distance);
            slots[k] = new GridSlot(k, frame.SurfacePoint(lateral), Quat.LookRotation(frame.tangent, frame.up), distance, lateral);
        }
        return slots;
    }

    private static float SetBack(int slot) => FirstRowGap + slot / 2 * RowSpacing + slot % 2 * Stagger;
}
