using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;

namespace KwRacer.Game.Multiplayer;

/// <summary>One row of the internet match list: room name, game type, map and players, and a button that joins the match.</summary>
public sealed class KW_Game : Component
{
    /// <summary>A row is at least this fraction of the screen's height tall.</summary>
    public const float ScreenHeightsPerRow = 10.4f;

    public KW_NetworkManagerHUD? managerHUD;
    public NetworkManager? manager;
    public int gameNumber;
    public Button? button;
    public Text? roomName;
    public Text? mode;
    public Text? map;
    public Text? size;
    public Vec2 rectsize;

    /// <summary>The row's place in the list as shown (rows of matches that are not listed leave no gap).</summary>
    public int listIndex;

    /// <summary>Gives the row its height (a tenth of the screen, near enough) and stacks it below the rows before it.</summary>
    protected override void OnFirstTick()
    {
        transform.LocalScale = Vec3.one;
        RowStack.Place(sceneObject, listIndex, ScreenHeightsPerRow);
    }

    public void JoinGame()
    {
        managerHUD = Find(KW_NetworkManagerHUD.ObjectName)?.GetComponent<KW_NetworkManagerHUD>();
        managerHUD?.JoinMatch(gameNumber);
    }
}
