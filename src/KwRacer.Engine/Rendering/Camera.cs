using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Rendering;

/// <summary>What a camera does to its picture before drawing the scene.</summary>
public enum CameraClear
{
    /// <summary>Fill with the sky gradient of the render settings.</summary>
    Sky,
    /// <summary>Fill with the camera's background colour.</summary>
    SolidColor,
    /// <summary>Keep the colours of cameras drawn before, clear only depth (overlays such as a mirror inset).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>The part of the screen or render texture a camera draws into, in fractions 0..1 from the bottom-left corner.</summary>
public readonly record struct ViewportRect(float x, float y, float width, float height)
{
    public static readonly ViewportRect Full = new(0f, 0f, 1f, 1f);
}

/// <summary>
/// A perspective view of the scene from its object's transform, looking along the forward axis. Cameras draw
/// in increasing <see cref="depth"/>: those with a target texture first, then those that draw to the screen.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Draws with parallel rays (a map or plan view) instead of perspective.</summary>
    public bool orthographic;
    /// <summary>Half the height of an orthographic view, in metres.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClear clearFlags = CameraClear.Sky;
    public Rgba backgroundColor = new(0.19f, 0.3f, 0.47f);
    public ViewportRect rect = ViewportRect.Full;
    /// <summary>Layers the camera draws, one bit per layer.</summary>
    public int cullingMask = Layers.AllMask;
    /// <summary>When set, the camera draws into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;
    /// <summary>Mirrors the picture left to right (a rear-view mirror); back ends invert face culling to match.</summary>
    public bool flipHorizontal;

    /// <summary>
    /// The main camera of a runtime: the first active camera tagged <see cref="MainCameraTag"/> that draws to the
    /// screen, else the screen camera of lowest depth; null when no camera draws to the screen.
    /// </summary>
    public static Camera? Main(GameRuntime runtime)
    {
        IReadOnlyList<Camera> cameras = runtime.Rendering.Cameras;
        Camera? lowest = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.targetTexture is not null) continue;
            if (c.sceneObject.CompareTag(MainCameraTag)) return c;
            if (lowest is null || c.depth < lowest.depth) lowest = c;
        }
        return lowest;
    }

    protected internal override void OnActivate() => Runtime.Rendering.Register(this);
    protected internal override void OnDeactivate() => Runtime.Rendering.Unregister(this);
}
