using KwRacer.Engine;

namespace KwRacer.Game.Race;

/// <summary>Carries the waypoint arrow above the player's car once the car is on the grid, so it moves as the car is drawn.</summary>
public sealed class ArrowMount : Component
{
    public Vec3 localPosition = new(0f, 2.5f, 0.3f);

    protected override void OnFrame()
    {
        if (transform.Parent is not null) return;
        if (KW_SceneManager.instance is not { racerInfo: [{ racer: { } car }, ..] }) return;
        transform.SetParent(car.transform, worldPositionStays: false);
        transform.LocalPosition = localPosition;
    }
}
