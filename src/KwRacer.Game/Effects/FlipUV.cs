using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Effects;

/// <summary>
/// Mirrors the picture of the camera it sits on left to right, as a rear-view mirror shows the world. The
/// engine camera's <see cref="Camera.flipHorizontal"/> flips the projection and has the back end reverse
/// face culling to match, so this component only sets it while it is active.
/// </summary>
public sealed class FlipUV : Component
{
    /// <summary>Kept for scenes that name a material here; the mirroring does not need it.</summary>
    public Material? _material;
    public Camera? _camera;

    protected override void OnActivate()
    {
        _camera ??= GetComponent<Camera>();
        if (_camera is not null) _camera.flipHorizontal = true;
    }

    protected override void OnDeactivate()
    {
        if (_camera is not null) _camera.flipHorizontal = false;
    }
}
