namespace KwRacer.Desktop;

/// <summary>
/// What a desktop run did: frames drawn, real seconds, frame-time figures, the geometry draw calls and mesh
/// triangles of the last frame, the screenshot saved or why it could not be, and the last frame's draw calls
/// into the sun's shadow map.
/// </summary>
public sealed record DesktopRunReport(int Frames, double Seconds, FrameTimeSummary FrameTimes, int DrawCalls, int Triangles, string? Screenshot, string? ScreenshotError,
    int ShadowDrawCalls);
