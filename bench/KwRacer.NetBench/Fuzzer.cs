using System.Diagnostics;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.NetPeer;

namespace KwRacer.NetBench;

/// <summary>
/// Sends random and mutated messages at a host in its own process, from a client that is connected like
/// any other: random bytes, valid commands with bytes flipped, cut short or lengthened, wrong lengths,
/// unknown operations and instance ids, and valid commands for objects this client does not own. At the
/// end the host must still run and every object the fuzzer does not own must be as it was.
/// </summary>
internal static class Fuzzer
{
    /// <summary>With a bad-message limit the host closes the fuzzer's connection now and then; the fuzzer connects again and goes on.</summary>
    public static int Run(int messages, int badLimit)
    {
        using var host = new PeerProcess($"host --bad-limit {badLimit} --max 8") { Patience = TimeSpan.FromSeconds(60) };
        int port = int.Parse(host.WaitFor("listening "));
        using var honest = new PeerProcess($"client --port {port}") { Patience = TimeSpan.FromSeconds(60) };
        host.WaitFor("state ", s => s.Split(';').Length == 2 && !s.Contains(":0::"));

        using var fuzzer = new Peer(seed: 7);
        fuzzer.Manager.networkPort = port;
        Connect(fuzzer);
        int myConnection = fuzzer.Manager.LocalConnectionId;
        uint mine = fuzzer.Own()!.netId;
        int reconnects = 0;
        uint[] others = fuzzer.Players().Where(p => !p.isLocalPlayer).Select(p => p.netId).ToArray();

        host.Send($"stats {myConnection}");
        string before = host.WaitFor("others ");

        var random = new Random(12345);
        var w = new NetWriter(2048);
        byte[] scratch = new byte[2048];
        var kinds = new long[6];
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < messages; i++)
        {
            int kind = random.Next(kinds.Length);
            kinds[kind]++;
            int length = Build(kind, random, w, scratch, mine, others);
            fuzzer.Manager.Client?.Send(random.Next(8) == 0 ? 0 : 1, scratch.AsSpan(0, length));
            if (i % 200 == 199)
            {
                fuzzer.Step();
                Thread.Sleep(1);
            }
            if (!fuzzer.Manager.IsClientActive)
            {
                reconnects++;
                Connect(fuzzer);
                mine = fuzzer.Own()!.netId;
                myConnection = fuzzer.Manager.LocalConnectionId;
            }
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Pump(fuzzer, () => false, TimeSpan.FromSeconds(3));

        host.Send($"stats {myConnection}");
        int seen = host.LineCount;
        string stats = host.WaitFor("stats ", afterCount: seen);
        string after = host.WaitFor("others ", afterCount: seen);
        Console.WriteLine($"fuzz sent={messages} seconds={seconds:0.0} rate={messages / seconds:0}/s bad_limit={badLimit} reconnects={reconnects}");
        Console.WriteLine($"fuzz kinds random={kinds[0]} flipped={kinds[1]} truncated={kinds[2]} lengthened={kinds[3]} wrong_ids={kinds[4]} not_owned={kinds[5]}");
        Console.WriteLine($"host {stats}");
        Console.WriteLine($"host alive={!host.HasExited} others_unchanged={before == after}");
        Console.WriteLine($"others before: {before}");
        Console.WriteLine($"others after:  {after}");
        return !host.HasExited && before == after ? 0 : 1;
    }

    /// <summary>
    /// Writes one message to the start of the buffer and returns its length, which can be 0. Kind 0
    /// is pure noise; the others start as a well-formed frame, with kinds 1 to 3 damaged afterwards
    /// and kinds 4 and 5 differing only in the ids they carry.
    /// </summary>
    private static int Build(int kind, Random random, NetWriter w, byte[] into, uint mine, uint[] others)
    {
        if (kind == 0)
        {
            int n = random.Next(0, 64);
            random.NextBytes(into.AsSpan(0, n));
            return n;
        }
        // Kind 5 always aims at another player's object. The other kinds pick the fuzzer's own
        // object one time in three, so some commands get past an ownership check.
        uint target = kind == 5 ? others[random.Next(others.Length)] : random.Next(3) == 0 ? mine : others[random.Next(others.Length)];
        // For kind 4 the operation and the target are randomised by separate coin tosses, so about
        // a quarter of these messages keep both ids from the normal choice.
        uint operation = kind == 4 && random.Next(2) == 0 ? (uint)random.Next() : TestPlayer.CmdSetScoreId + (uint)random.Next(3);
        if (kind == 4 && random.Next(2) == 0) target = (uint)random.Next(4, 100000);
        MessageFrame.Start(w, random.Next(10) == 0 ? MessageType.ClientCall : MessageType.Command);
        w.WritePackedUInt32(operation);
        w.WritePackedUInt32(target);
        // The subtraction is unsigned: an operation below CmdSetScoreId wraps to a huge number
        // and, like other unknown ones, gets the string payload.
        switch (operation - TestPlayer.CmdSetScoreId)
        {
            case 0: w.WritePackedInt32(random.Next()); break;
            case 1: w.WriteColor(new Rgba(random.NextSingle(), random.NextSingle(), random.NextSingle(), 1)); break;
            default: w.WriteString(new string('z', random.Next(0, 40))); break;
        }
        MessageFrame.Finish(w);
        int length = w.Position;
        w.Written.CopyTo(into);
        switch (kind)
        {
            case 1:
                // Inverts one to three single bits. The same bit can be drawn twice, which
                // restores it.
                for (int flips = random.Next(1, 4); flips > 0; flips--) into[random.Next(length)] ^= (byte)(1 << random.Next(8));
                break;
            case 2:
                // The upper bound is exclusive, so at least one byte is lost and possibly all of
                // them, while the header keeps the length of the full message.
                length = random.Next(0, length);
                break;
            case 3:
                int extra = random.Next(1, 40);
                random.NextBytes(into.AsSpan(length, extra));
                length += extra;
                // Half the time the length byte is rewritten to cover the extra bytes, so they
                // arrive as surplus payload; otherwise the header disagrees with the size sent.
                // The cast keeps only the low 8 bits.
                if (random.Next(2) == 0) into[0] = (byte)(length - MessageFrame.HeaderSize);
                break;
        }
        return length;
    }

    private static void Connect(Peer fuzzer)
    {
        fuzzer.Manager.StartClient();
        // Three players are the host's, the ordinary client's and the fuzzer's. Pump gives up
        // quietly after 30 s, so the check below throws if the fuzzer's own player is missing; a
        // short count alone does not stop the run.
        Pump(fuzzer, () => fuzzer.Own() is not null && fuzzer.Players().Count == 3);
        if (fuzzer.Own() is null) throw new TimeoutException("the host did not take the fuzzer back");
    }

    /// <summary>
    /// Returns the same way whether the condition was met or time ran out, so a caller that depends
    /// on the condition has to test it again.
    /// </summary>
    private static void Pump(Peer peer, Func<bool> done, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        TimeSpan until = limit ?? TimeSpan.FromSeconds(30);
        while (!done() && clock.Elapsed < until)
        {
            peer.Step();
            Thread.Sleep(1);
        }
    }
}
