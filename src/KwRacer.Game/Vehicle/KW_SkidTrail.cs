using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// One skid mark: once it hangs under the detached root, it goes after <see cref="m_PersistTime"/>, back
/// to its pool when it came from one, destroyed otherwise.
/// </summary>
public sealed class KW_SkidTrail : Component
{
    public float m_PersistTime = 8f;

    internal SkidMarkPool? pool;
    private bool leaving;
    private bool pastFirstFrame;

    protected override void OnActivate()
    {
        leaving = false;
        pastFirstFrame = false;
    }

    protected override void OnFrame()
    {
        // From the second frame on, as a mark taken on a frame is only placed under its wheel during it.
        if (!pastFirstFrame)
        {
            pastFirstFrame = true;
            return;
        }
        if (leaving || transform.Parent is not { Parent: null }) return;
        leaving = true;
        if (pool is not null) pool.ReturnAfter(sceneObject, m_PersistTime);
        else Destroy(sceneObject, m_PersistTime);
    }
}
