using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Game.Race;
using KwRacer.Game.Track;

namespace KwRacer.Game.Multiplayer;

/// <summary>One racer's progress as the host decided it.</summary>
public struct RacerProgress
{
    public int lap, nextWaypoint, position, finalStanding, lapsCompleted;
    public bool finished, retired;
    public float finishTime, bestLap;
}

/// <summary>
/// A network race as the host runs it, replicated to every peer: the field (each racer's name and car, in grid
/// order, sent once with the object) and, many times a second on the latest-value channel, the clock and every
/// racer's lap, next waypoint, standing, finish and best lap. Only the host's copy is ever written: no peer can
/// send it anything, so no joiner can change another's place.
/// </summary>
public sealed class RaceStandings : NetworkBehaviour
{
    public const string ScriptName = "RaceStandings";
    public const string TemplateName = "Race Standings";
    /// <summary>More racers than any grid holds: a message claiming more is refused before anything is made for it.</summary>
    public const int MostRacers = 32;
    private const byte Finished = 0x1, Retired = 0x2;
    /// <summary>What the clock of a message means: nothing yet (the host's race has not counted down), the countdown, or the race.</summary>
    private const byte NotCounting = 0, CountingDown = 1, Racing = 2;

    public int raceNumber;
    public int laps = 1;
    public string[] names = Array.Empty<string>();
    public uint[] cars = Array.Empty<uint>();
    /// <summary>Which racers the host's AI drives.</summary>
    public bool[] computer = Array.Empty<bool>();

    public bool started;
    /// <summary>The host's clock: seconds of countdown left before the start, race seconds after it.</summary>
    public float clock;
    public RacerProgress[] progress = Array.Empty<RacerProgress>();

    /// <summary>When (this device's game time) the last progress arrived; negative until one has.</summary>
    public float receivedAt = -1f;

    /// <summary>On the host: when the clock was last published (negative before), so a message sent a frame later carries it on by that much.</summary>
    private float publishedAt = -1f;

    private RacerProgress[] incoming = Array.Empty<RacerProgress>();

    static RaceStandings() => NetworkScripts.Register(ScriptName, NetTransport.LatestValueChannel);

    public override int Channel => NetTransport.LatestValueChannel;

    /// <summary>Twenty a second: the standings every peer shows trail the host's by this at most, plus the trip.</summary>
    public override float SendInterval => 0.05f;

    public int Count => names.Length;

    public static SceneObject Template()
    {
        var template = new SceneObject(TemplateName);
        template.AddComponent<NetworkIdentity>();
        template.AddComponent<RaceStandings>();
        return template;
    }

    /// <summary>On the host, before the object is spawned: the field in grid order.</summary>
    public void SetField(int race, int lapCount, string[] racerNames, uint[] carIds, bool[] drivenByComputer)
    {
        raceNumber = race;
        laps = lapCount;
        names = racerNames;
        cars = carIds;
        computer = drivenByComputer;
        progress = new RacerProgress[racerNames.Length];
    }

    /// <summary>On the host, each frame: what its race manager holds now.</summary>
    public void Publish(KW_SceneManager race)
    {
        started = race.startedRace;
        clock = race.gameTime;
        publishedAt = Time.Time;
        int n = Math.Min(progress.Length, race.racerInfo.Length);
        for (int r = 0; r < n; r++)
        {
            RacerInfo racer = race.racerInfo[r];
            progress[r] = new RacerProgress
            {
                lap = racer.lap, nextWaypoint = racer.nextWP, position = racer.position, finalStanding = racer.finalStanding,
                lapsCompleted = race.raceTimes.LapsCompleted(r), finished = racer.finishedRace, retired = race.IsOut(r),
                finishTime = race.raceTimes.FinishTime(r), bestLap = race.raceTimes.BestLap(r),
            };
        }
        SetDirtyBit(0x1);
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        if (initialState)
        {
            writer.WritePackedUInt32((uint)raceNumber);
            writer.WritePackedUInt32((uint)laps);
            writer.WritePackedUInt32((uint)names.Length);
            for (int r = 0; r < names.Length; r++)
            {
                writer.WriteString(names[r]);
                writer.WritePackedUInt32(cars[r]);
                writer.WriteBool(computer[r]);
            }
            WriteProgress(writer);
            return true;
        }
        bool changed = WriteDirtyMask(writer);
        if ((DirtyBits & 0x1) != 0) WriteProgress(writer);
        return changed;
    }

    private void WriteProgress(NetWriter w)
    {
        float late = Time.Time - publishedAt;
        w.WriteByte(publishedAt < 0f ? NotCounting : started ? Racing : CountingDown);
        w.WriteFloat(publishedAt < 0f ? 0f : started ? clock + late : clock - late);
        foreach (RacerProgress p in progress)
        {
            w.WritePackedUInt32((uint)p.lap);
            w.WritePackedUInt32((uint)p.nextWaypoint);
            w.WritePackedUInt32((uint)p.position);
            w.WritePackedUInt32((uint)p.finalStanding);
            w.WritePackedUInt32((uint)p.lapsCompleted);
            w.WriteByte((byte)((p.finished ? Finished : 0) | (p.retired ? Retired : 0)));
            w.WriteFloat(p.finishTime);
            w.WriteFloat(p.bestLap);
        }
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        if (initialState)
        {
            int race = (int)reader.ReadPackedUInt32();
            int lapCount = (int)reader.ReadPackedUInt32();
            uint count = reader.ReadPackedUInt32();
            if (count > MostRacers) throw new NetReadException($"a race of {count} racers");
            var racerNames = new string[count];
            var carIds = new uint[count];
            var drivenByComputer = new bool[count];
            for (int r = 0; r < count; r++)
            {
                racerNames[r] = reader.ReadString();
                carIds[r] = reader.ReadPackedUInt32();
                drivenByComputer[r] = reader.ReadBool();
            }
            SetField(race, lapCount, racerNames, carIds, drivenByComputer);
            incoming = new RacerProgress[count];
            ReadProgress(ref reader);
            return;
        }
        if ((reader.ReadPackedUInt32() & 0x1) != 0) ReadProgress(ref reader);
    }

    /// <summary>Read whole before any of it is kept, so a message cut short changes nothing.</summary>
    private void ReadProgress(ref NetReader r)
    {
        byte phase = r.ReadByte();
        if (phase > Racing) throw new NetReadException($"race phase {phase}");
        float time = r.ReadFloat();
        for (int i = 0; i < incoming.Length; i++)
        {
            var p = new RacerProgress
            {
                lap = (int)r.ReadPackedUInt32(), nextWaypoint = (int)r.ReadPackedUInt32(), position = (int)r.ReadPackedUInt32(),
                finalStanding = (int)r.ReadPackedUInt32(), lapsCompleted = (int)r.ReadPackedUInt32(),
            };
            byte flags = r.ReadByte();
            p.finished = (flags & Finished) != 0;
            p.retired = (flags & Retired) != 0;
            p.finishTime = r.ReadFloat();
            p.bestLap = r.ReadFloat();
            incoming[i] = p;
        }
        r.ExpectEnd();
        (progress, incoming) = (incoming, progress);
        if (phase == NotCounting) return;
        started = phase == Racing;
        clock = time;
        receivedAt = Time.Time;
    }
}
