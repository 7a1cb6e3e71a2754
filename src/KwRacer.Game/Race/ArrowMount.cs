using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Vehicle;

namespace KwRacer.Game.Race;

/// <summary>
/// Carries the waypoint arrow above the player's car once the car is on the grid, so it moves as the car is drawn.
/// In the helmet view, where the roof would hide it, it floats smaller ahead of the windscreen instead.
/// </summary>
public sealed class ArrowMount : Component
{
    public Vec3 localPosition = new(0f, 2.5f, 0.3f);
    public Vec3 helmetLocalPosition = new(0f, 1.55f, 4f);
    public float helmetScale = 0.45f;
    /// <summary>The scene object of the player's camera rig, whose view picks where the arrow floats.</summary>
    public string cameraRigName = "";

    private KW_CarCamera? view;

    protected override void OnFrame()
    {
        if (transform.Parent is null)
        {
            if (KW_SceneManager.instance is not { gameStarted: true, racerInfo.Length: > 0 } manager || manager.PlayerRacer.racer is not { } car) return;
            transform.SetParent(car.transform, worldPositionStays: false);
            view = Find(cameraRigName)?.GetComponent<KW_CarCamera>();
        }
        bool helmet = view is { cameraType: CameraType.HelmetCamera };
        transform.LocalPosition = helmet ? helmetLocalPosition : localPosition;
        transform.LocalScale = helmet ? Vec3.one * helmetScale : Vec3.one;
    }
}
