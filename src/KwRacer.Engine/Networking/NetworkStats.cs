namespace KwRacer.Engine.Networking;

/// <summary>Counts of what one side did with the messages it received.</summary>
public sealed class NetworkStats
{
    /// <summary>Messages read and acted on.</summary>
    public long Handled { get; internal set; }

    /// <summary>Messages dropped as malformed: short, too long, wrong lengths, impossible values.</summary>
    public long Malformed { get; internal set; }

    /// <summary>Well-formed commands refused because the sender does not own the target object.</summary>
    public long Refused { get; internal set; }

    /// <summary>Messages naming an unknown operation, object or message type for this side.</summary>
    public long Misdirected { get; internal set; }

    /// <summary>Replicated-state messages sent (each to every ready peer).</summary>
    public long StateSent { get; internal set; }

    /// <summary>Connections closed for sending too many bad messages.</summary>
    public long Kicked { get; internal set; }
}
