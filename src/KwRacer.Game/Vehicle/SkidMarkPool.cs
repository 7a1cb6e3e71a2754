using KwRacer.Engine;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Keeps finished skid marks for reuse, on the shared "Skid Trails - Detached" object: a mark that has
/// lived its time is switched off (which clears its trail) instead of destroyed, and the next skid takes
/// it back, so laying marks in a long drive creates no objects.
/// </summary>
public sealed class SkidMarkPool : Component
{
    private readonly List<SceneObject> idle = new();
    private readonly List<(SceneObject mark, float due)> laid = new();

    /// <summary>The pool on the shared detached parent, added there on first use.</summary>
    public static SkidMarkPool On(SceneObject detachedParent) =>
        detachedParent.GetComponent<SkidMarkPool>() ?? detachedParent.AddComponent<SkidMarkPool>();

    /// <summary>A mark made from <paramref name="template"/>, reused when one is idle, placed under <paramref name="parent"/>.</summary>
    public SceneObject Take(SceneObject template, Transform parent)
    {
        SceneObject mark;
        if (idle.Count > 0)
        {
            mark = idle[^1];
            idle.RemoveAt(idle.Count - 1);
            mark.transform.SetParent(parent, worldPositionStays: false);
            mark.SetActive(true);
        }
        else
        {
            mark = Instantiate(template);
            mark.transform.SetParent(parent, worldPositionStays: false);
        }
        if (mark.GetComponent<KW_SkidTrail>() is { } trail) trail.pool = this;
        return mark;
    }

    /// <summary>Returns a mark after <paramref name="delay"/> seconds; of two requests for one mark the earlier wins.</summary>
    public void ReturnAfter(SceneObject mark, float delay)
    {
        float due = Time.Time + delay;
        for (int i = 0; i < laid.Count; i++)
        {
            if (laid[i].mark != mark) continue;
            if (due < laid[i].due) laid[i] = (mark, due);
            return;
        }
        laid.Add((mark, due));
    }

    protected override void OnFrame()
    {
        float now = Time.Time;
        for (int i = laid.Count - 1; i >= 0; i--)
        {
            (SceneObject mark, float due) = laid[i];
            if (mark.IsDestroyed)
            {
                laid.RemoveAt(i);
                continue;
            }
            if (now < due) continue;
            laid.RemoveAt(i);
            mark.SetActive(false);
            idle.Add(mark);
        }
    }
}
