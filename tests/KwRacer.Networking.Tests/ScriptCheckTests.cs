/*
 * Tests the comparison of networked class names and channels between this process and a server:
 * the list held here is compared with itself, then with copies in which one entry is altered,
 * added or left out.
 */
using System.Runtime.CompilerServices;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

namespace KwRacer.Networking.Tests;

public class ScriptCheckTests
{
    /// <summary>The check lists the networked classes of loaded assemblies; a peer has its game's loaded once its templates exist.</summary>
    public ScriptCheckTests() => RuntimeHelpers.RunClassConstructor(typeof(TestPlayer).TypeHandle);

    public static TheoryData<string, int, bool, string> Differences => new()
    {
        { "TestDriving", 0, false, "Script TestDriving uses channel 1 here and 0 on the server." },
        { "KW_Extra", 0, false, "Script KW_Extra is on the server only." },
        { "TestPlayer", 0, true, "Script TestPlayer is here only, not on the server." },
    };

    [Fact]
    public void Peers_with_the_same_classes_and_channels_agree()
    {
        Assert.Contains(NetworkScripts.All, p => p is { Key: "TestDriving", Value: 1 });
        Assert.Contains(NetworkScripts.All, p => p is { Key: "NetworkLobbyPlayer", Value: 0 });
        Assert.Empty(NetworkScripts.Compare(NetworkScripts.All));
    }

    [Theory]
    [MemberData(nameof(Differences))]
    public void A_class_on_another_channel_or_on_one_side_only_is_a_mismatch(string name, int channel, bool removeFromServer, string expected)
    {
        // Dropping the name first and adding it back only on request covers the three rows:
        // TestDriving returns on channel 0 instead of 1, KW_Extra was not in the list and is
        // simply added, and TestPlayer stays out.
        var server = NetworkScripts.All.Where(p => p.Key != name).ToList();
        if (!removeFromServer) server.Add(new(name, channel));
        Assert.Equal([expected], NetworkScripts.Compare(server));
    }
}
