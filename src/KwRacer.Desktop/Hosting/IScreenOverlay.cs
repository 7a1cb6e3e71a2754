namespace KwRacer.Desktop;

/// <summary>Something the desktop host draws in screen space over the 3D scene each frame (menus, the HUD).</summary>
public interface IScreenOverlay
{
    /// <summary>Draws with raylib's 2D calls; the window is <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Draw(Engine.Hosting.GameRuntime runtime, int width, int height);

    /// <summary>Makes ready, before the first frame, what drawing the running scene will need (fonts, pictures).</summary>
    void Prepare(Engine.Hosting.GameRuntime runtime, int width, int height) { }
}
