namespace KwRacer.Desktop;

/// <summary>What a desktop run did: frames drawn, real seconds, frame-time figures, the geometry draw calls of the last frame and the screenshot saved, if any.</summary>
public sealed record DesktopRunReport(int Frames, double Seconds, FrameTimeSummary FrameTimes, int DrawCalls, string? Screenshot);
