using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Race;

/// <summary>
/// The overhead camera of the mini-map: it hangs above its target looking straight down, keeping north up
/// or turning with the car as the car catalogue says.
/// </summary>
public sealed class KW_MiniMap : Component
{
    public bool fixedRotation;
    public Transform? target;
    public Vec3 offset = new(0f, 7.5f, 0f);

    protected override void OnFirstTick()
    {
        fixedRotation = KWS_ProfileStore.playableVehicles?.fixedMiniMapRotation ?? true;
        transform.SetParent(null, worldPositionStays: true);
    }

    /// <remarks>
    /// Looking straight down has no horizon to keep level, so the fixed map turns to a pitch of 90° with
    /// world forward at the top, which is the look-at-the-target rotation with a defined roll.
    /// </remarks>
    protected override void OnAfterFrame()
    {
        if (target is null || target.sceneObject.IsDestroyed) return;
        float yaw = fixedRotation ? 0f : target.EulerAngles.y;
        transform.SetPositionAndRotation(target.Position + offset, Quat.Euler(90f, yaw, 0f));
    }
}
