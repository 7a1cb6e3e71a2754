namespace KwRacer.Desktop;

/// <summary>
/// What a desktop run did: frames drawn, real seconds, frame-time figures, the geometry draw calls and mesh
/// triangles of the last frame, and the screenshot saved or why it could not be.
/// </summary>
public sealed record DesktopRunReport(int Frames, double Seconds, FrameTimeSummary FrameTimes, int DrawCalls, int Triangles, string? Screenshot, string? ScreenshotError);
