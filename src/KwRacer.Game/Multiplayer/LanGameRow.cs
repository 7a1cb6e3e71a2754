using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Multiplayer;

/// <summary>One game found on the local network, as a row of the LAN list: its room, map, game type and players, and a button that joins it.</summary>
public sealed class LanGameRow : Component
{
    public const float ScreenHeightsPerRow = 13f;

    public Text? roomName;
    public Text? map;
    public Text? mode;
    public Text? size;
    public Button? button;

    /// <summary>"host:port" of the game, as the join button types it.</summary>
    public string address = "";

    /// <summary>The row's place in the list.</summary>
    public int listIndex;

    protected override void OnFirstTick() => RowStack.Place(sceneObject, listIndex, ScreenHeightsPerRow);
}
