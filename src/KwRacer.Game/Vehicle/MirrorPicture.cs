using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Gives a mirror camera a picture of its own and shows it on the mirror's glass. Made when the mirror is
/// first shown, so each car that is spawned from the same template draws into its own texture.
/// </summary>
public sealed class MirrorPicture : Component
{
    public int width = 256;
    public int height = 128;
    /// <summary>The mirror glass that shows the picture.</summary>
    public MeshRenderer? glass;

    protected override void OnCreate()
    {
        Camera? camera = GetComponent<Camera>();
        if (camera is null) return;
        var picture = new RenderTexture(sceneObject.name, width, height);
        camera.targetTexture = picture;
        if (glass is not null)
            glass.sharedMaterial = new Material(sceneObject.name) { color = Rgba.white, surface = SurfaceKind.Unlit, renderTexture = picture };
    }
}
