using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Keeps finished skid marks for reuse, on the shared "Skid Trails - Detached" object: a mark that has
/// lived its time is switched off (which clears its trail) instead of destroyed, and the next skid takes
/// it back. Each wheel reserves its marks when it starts, and a skid that finds none idle takes back the
/// finished mark that was due to go first, so laying marks in a long drive creates no objects.
/// </summary>
public sealed class SkidMarkPool : Component
{
    /// <summary>Marks made for each wheel when it starts: a wheel lays one and has two more fading behind it.</summary>
    public const int MarksPerWheel = 3;
    public const string SpareHolderName = "Skid Marks - Spare";

    private readonly List<SceneObject> idle = new();
    private readonly List<(SceneObject mark, float due)> laid = new();
    private Transform? spares;
    private int reserved;

    /// <summary>The pool on the shared detached parent, added there on first use.</summary>
    public static SkidMarkPool On(SceneObject detachedParent) =>
        detachedParent.GetComponent<SkidMarkPool>() ?? detachedParent.AddComponent<SkidMarkPool>();

    /// <summary>Makes <see cref="MarksPerWheel"/> idle marks from <paramref name="template"/>, kept switched off until a skid takes them.</summary>
    public void Reserve(SceneObject template)
    {
        spares ??= Runtime.CreateObject(SpareHolderName).transform;
        for (int i = 0; i < MarksPerWheel; i++)
        {
            SceneObject mark = Instantiate(template);
            mark.SetActive(false);
            mark.transform.SetParent(spares, worldPositionStays: false);
            idle.Add(mark);
        }
        reserved += MarksPerWheel;
        // Each reserved mark ends up laid, under this object: room for all of them now keeps a skid from growing a list mid-race.
        transform.EnsureChildCapacity(reserved);
        laid.EnsureCapacity(reserved);
    }

    /// <summary>A mark made from <paramref name="template"/>, reused when one is idle, placed under <paramref name="parent"/>.</summary>
    public SceneObject Take(SceneObject template, Transform parent)
    {
        SceneObject mark;
        if (idle.Count == 0) TakeBackOldest();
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

    private void TakeBackOldest()
    {
        int oldest = -1;
        for (int i = 0; i < laid.Count; i++)
            if (!laid[i].mark.IsDestroyed && (oldest < 0 || laid[i].due < laid[oldest].due)) oldest = i;
        if (oldest < 0) return;
        SceneObject mark = laid[oldest].mark;
        laid.RemoveAt(oldest);
        mark.SetActive(false);
        idle.Add(mark);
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
