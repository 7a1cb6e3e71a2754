using KwRacer.Engine.UI;

namespace KwRacer.Game.Race;

/// <summary>
/// Chooses the standings board's rows for fields of more than eight: the board has eight slots; the first
/// five show the leaders and, once the player is below eighth, the last three show the player and the two
/// racers ahead. Row k is the row of position k + 1; the board stacks the rows on show in that order.
/// </summary>
public static class StandingsBoard
{
    public const int Slots = 8;
    public const float RowHeight = 40f;
    private const int Leaders = 5;

    public static void Layout(UiRect?[] rows, int racers, int playerPosition)
    {
        if (racers <= Slots) return;
        for (int k = 0; k < racers && k < rows.Length; k++)
        {
            int position = k + 1;
            bool shown = position <= Leaders
                || (playerPosition <= Slots ? position <= Slots : position > playerPosition - (Slots - Leaders) && position <= playerPosition);
            rows[k]?.sceneObject.SetActive(shown);
        }
    }
}
