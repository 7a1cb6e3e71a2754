/*
 * Checks which rows of a twelve-row standings board stay on show for a given field and player.
 * Rows builds the board without a race scene, StandingsBoard.Layout switches rows on or off, and
 * Shown turns the result into position and slot pairs.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.UI;
using KwRacer.Game.Race;
using KwRacer.Testing;

namespace KwRacer.Game.Tests.Race;

public sealed class StandingsBoardTests
{
    /// <summary>Twelve rows of a board that stacks them, one row height each.</summary>
    private static UiRect?[] Rows(GameRuntime runtime)
    {
        SceneObject board = runtime.CreateObject("Board");
        board.AddComponent<UiRect>();
        board.AddComponent<StackLayout>();
        var rows = new UiRect?[12];
        for (int k = 0; k < rows.Length; k++)
        {
            UiRect row = runtime.CreateObject($"Row {k + 1}", board).AddComponent<UiRect>();
            row.sizeDelta = new Vec2(400f, StandingsBoard.RowHeight);
            rows[k] = row;
        }
        return rows;
    }

    /// <summary>Positions on show, each with the slot the board stacks its row in, top to bottom.</summary>
    private static (int position, int slot)[] Shown(UiRect?[] rows)
    {
        // No frames are stepped here, so the stack is arranged by hand before row offsets are
        // read. Dividing an offset by the row height gives the slot.
        rows[0]!.sceneObject.Parent!.GetComponent<StackLayout>()!.Arrange();
        return rows
            .Select((row, k) => (row: row!, position: k + 1))
            .Where(r => r.row.sceneObject.ActiveSelf)
            .Select(r => (r.position, slot: (int)MathF.Round(r.row.anchoredPosition.y / StandingsBoard.RowHeight)))
            .OrderBy(r => r.slot)
            .ToArray();
    }

    /// <summary>
    /// Each case gives racers, player and the expected rows. A player within the top eight sees
    /// positions 1 to 8; one further back sees the first five and the three ending with their own,
    /// so player 10 gets 8, 9 and 10 in slots 5 to 7.
    /// </summary>
    public static TheoryData<int, int, (int, int)[]> Layouts => new()
    {
        { 12, 10, new[] { (1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (8, 5), (9, 6), (10, 7) } },
        { 12, 4, new[] { (1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (6, 5), (7, 6), (8, 7) } },
        { 12, 12, new[] { (1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (10, 5), (11, 6), (12, 7) } },
        { 9, 9, new[] { (1, 0), (2, 1), (3, 2), (4, 3), (5, 4), (7, 5), (8, 6), (9, 7) } },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheBoardShowsTheLeadersAndThePlayersNeighbours(int racers, int player, (int, int)[] expected)
    {
        GameRuntime runtime = TestHosts.Headless().Runtime;
        UiRect?[] rows = Rows(runtime);
        // Rows beyond the field are hidden beforehand, so a field of 9 starts with rows 10 to 12
        // off.
        for (int k = racers; k < rows.Length; k++) rows[k]!.sceneObject.SetActive(false);
        StandingsBoard.Layout(rows, racers, player);
        Assert.Equal(expected, Shown(rows));
    }

    [Fact]
    public void ThePlayerClimbingBackIntoTheTopEightRestoresTheBoard()
    {
        GameRuntime runtime = TestHosts.Headless().Runtime;
        UiRect?[] rows = Rows(runtime);
        StandingsBoard.Layout(rows, 12, 11);
        // Player 11 left positions 6 to 8 hidden, so this second call has to show them again as
        // well as hide 9 to 11.
        StandingsBoard.Layout(rows, 12, 3);
        Assert.Equal(Enumerable.Range(1, 8).Select(p => (p, p - 1)).ToArray(), Shown(rows));
    }

    [Fact]
    public void ASmallFieldKeepsTheRowsItWasGiven()
    {
        GameRuntime runtime = TestHosts.Headless().Runtime;
        UiRect?[] rows = Rows(runtime);
        // Hiding row 4 makes the given state distinctive: with eight racers, Layout must neither
        // bring it back nor hide rows 9 to 12.
        rows[3]!.sceneObject.SetActive(false);
        bool[] given = rows.Select(r => r!.sceneObject.ActiveSelf).ToArray();
        StandingsBoard.Layout(rows, 8, 8);
        Assert.Equal(given, rows.Select(r => r!.sceneObject.ActiveSelf));
    }
}
