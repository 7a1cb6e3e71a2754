/*
 * Recolours the standings rows and their texts on each frame from the player's current standing,
 * so the mark follows the player through overtakes without any event.
 */
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Race;

/// <summary>Marks the player's row of the standings board, so the player finds it at a glance.</summary>
public sealed class BoardHighlight : Component
{
    public Image?[] rows = Array.Empty<Image?>();
    public Rgba playerRow = new(1f, 0.62f, 0.12f, 0.9f);
    public Rgba otherRow = new(0.04f, 0.05f, 0.08f, 0.72f);
    public Rgba playerText = new(0.05f, 0.05f, 0.07f);
    public Rgba otherText = Rgba.white;
    public Text?[] texts = Array.Empty<Text?>();

    protected override void OnFrame()
    {
        if (KW_SceneManager.instance is not { racerInfo.Length: > 0 } manager) return;
        // Standings count from 1 and rows from 0, so position 3 marks rows[2]. A position beyond
        // the last row marks none.
        int playerRowIndex = manager.PlayerRacer.position - 1;
        for (int k = 0; k < rows.Length; k++)
        {
            bool player = k == playerRowIndex;
            if (rows[k] is { } row) row.color = player ? playerRow : otherRow;
            if (k < texts.Length && texts[k] is { } text) text.color = player ? playerText : otherText;
        }
    }
}
