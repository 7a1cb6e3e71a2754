using KwRacer.Engine;

namespace KwRacer.Game.Race;

/// <summary>
/// Lays out the standings board's rows for fields of more than eight: the board has eight slots; the first
/// five show the leaders and, once the player is below eighth, the last three show the player and the two
/// racers ahead. Row k is the row of position k + 1.
/// </summary>
public static class StandingsBoard
{
    public const int Slots = 8;
    public const float RowHeight = 40f;

    /// <summary>Where a slot sits in the board, counted from its top.</summary>
    public static float SlotY(int slot) => slot * RowHeight;

    public static void Layout(UiRect?[] rows, int racers, int playerPosition)
    {
        if (racers <= Slots) return;
        if (playerPosition <= Slots)
        {
            for (int k = 0; k < racers && k < rows.Length; k++) rows[k]?.sceneObject.SetActive(k < Slots);
            Place(rows, 6, 6);
            Place(rows, 7, 7);
            return;
        }
        for (int p = 6; p <= racers; p++)
        {
            if (p != playerPosition)
            {
                Show(rows, p - 1, false);
                continue;
            }
            for (int slot = 5; slot < Slots; slot++)
            {
                int row = p - Slots + slot;
                Place(rows, row, slot);
                Show(rows, row, true);
            }
        }
    }

    private static void Place(UiRect?[] rows, int row, int slot)
    {
        if (row < rows.Length && rows[row] is { } rect) rect.anchoredPosition = new Vec2(rect.anchoredPosition.x, SlotY(slot));
    }

    private static void Show(UiRect?[] rows, int row, bool shown)
    {
        if (row < rows.Length) rows[row]?.sceneObject.SetActive(shown);
    }
}
