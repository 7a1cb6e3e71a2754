using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.UI;

/// <summary>Chooses which selectable keyboard and gamepad navigation moves to, by screen position.</summary>
internal static class UiNavigator
{
    /// <summary>Sideways offsets count this many times more than distance along the direction, so the widget straight ahead wins over a closer one off to the side.</summary>
    private const float SidewaysWeight = 2f;

    /// <summary>
    /// The usable selectable whose centre lies ahead of the current one in the direction, with the lowest
    /// cost of distance ahead plus weighted sideways offset; null when none lies ahead. Widgets that overlap
    /// across the direction count as straight ahead, so a wide button below a small one is not passed over for
    /// a farther one whose centre happens to line up.
    /// </summary>
    public static Selectable? Neighbour(UiRegistry registry, Selectable from, MoveDirection direction, Vec2 screenSize, SceneObject? modalRoot)
    {
        Vec2 origin = CentreOf(from, screenSize);
        Vec2 d = Vector(direction);
        float fromHalfAcross = HalfAcross(from, d, screenSize);
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        List<Selectable> candidates = registry.selectables;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable candidate = candidates[i];
            if (candidate == from || !IsUsable(candidate, modalRoot)) continue;
            Vec2 offset = CentreOf(candidate, screenSize) - origin;
            float ahead = Vec2.Dot(offset, d);
            if (ahead <= 0f) continue;
            float across = MathF.Abs(offset.x * d.y - offset.y * d.x);
            float sideways = across <= fromHalfAcross + HalfAcross(candidate, d, screenSize) ? 0f : across;
            float cost = ahead + SidewaysWeight * sideways;
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = candidate;
        }
        return best;
    }

    /// <summary>The preferred widget when usable, otherwise the top-most, then left-most usable one.</summary>
    public static Selectable? First(UiRegistry registry, Selectable? preferred, Vec2 screenSize, SceneObject? modalRoot)
    {
        if (preferred is not null && IsUsable(preferred, modalRoot)) return preferred;
        Selectable? best = null;
        Vec2 bestCentre = default;
        List<Selectable> candidates = registry.selectables;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable candidate = candidates[i];
            if (!IsUsable(candidate, modalRoot)) continue;
            Vec2 centre = CentreOf(candidate, screenSize);
            if (best is not null && (centre.y > bestCentre.y || centre.y == bestCentre.y && centre.x >= bestCentre.x)) continue;
            best = candidate;
            bestCentre = centre;
        }
        return best;
    }

    /// <summary>
    /// The usable selectable after (or before) the current one in reading order, top to bottom and left to
    /// right, wrapping round at the ends; null when no other is usable.
    /// </summary>
    public static Selectable? Next(UiRegistry registry, Selectable from, bool backwards, Vec2 screenSize, SceneObject? modalRoot)
    {
        Vec2 origin = CentreOf(from, screenSize);
        Selectable? nearest = null, wrap = null;
        Vec2 nearestAt = default, wrapAt = default;
        List<Selectable> candidates = registry.selectables;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable candidate = candidates[i];
            if (candidate == from || !IsUsable(candidate, modalRoot)) continue;
            Vec2 at = CentreOf(candidate, screenSize);
            if (ReadsBefore(origin, at) != backwards)
            {
                if (nearest is null || ReadsBefore(at, nearestAt) != backwards) (nearest, nearestAt) = (candidate, at);
            }
            else if (wrap is null || ReadsBefore(at, wrapAt) != backwards)
            {
                (wrap, wrapAt) = (candidate, at);
            }
        }
        return nearest ?? wrap;
    }

    /// <summary>Whether a point comes before another in reading order; rows within a few pixels count as one line.</summary>
    private static bool ReadsBefore(Vec2 a, Vec2 b) => MathF.Abs(a.y - b.y) > 4f ? a.y < b.y : a.x < b.x;

    /// <summary>The usable selectable whose centre is nearest a screen point, or null when none is usable.</summary>
    public static Selectable? Nearest(UiRegistry registry, Vec2 point, Vec2 screenSize, SceneObject? modalRoot)
    {
        Selectable? best = null;
        float bestDistance = float.PositiveInfinity;
        List<Selectable> candidates = registry.selectables;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable candidate = candidates[i];
            if (!IsUsable(candidate, modalRoot)) continue;
            float distance = (CentreOf(candidate, screenSize) - point).LengthSquared;
            if (distance >= bestDistance) continue;
            bestDistance = distance;
            best = candidate;
        }
        return best;
    }

    /// <summary>Active, navigable, interactable, reachable by the pointer, on an active canvas and inside the open modal list if any.</summary>
    public static bool IsUsable(Selectable s, SceneObject? modalRoot)
    {
        if (s.IsDestroyed || !s.IsActiveAndEnabled || !s.navigable || !s.IsInteractable()) return false;
        if (modalRoot is not null && !UiHandlers.IsSelfOrAncestor(modalRoot, s.sceneObject)) return false;
        return s.GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true } && UiGroups.BlocksRaycasts(s.sceneObject);
    }

    /// <summary>Half the widget's extent across a direction: its half width for up and down, its half height for left and right.</summary>
    private static float HalfAcross(Selectable s, Vec2 direction, Vec2 screenSize) =>
        s.GetComponent<UiRect>() is { } rect ? 0.5f * (direction.x == 0f ? rect.GetScreenRect(screenSize).width : rect.GetScreenRect(screenSize).height) : 0f;

    public static Vec2 CentreOf(Selectable s, Vec2 screenSize) => s.GetComponent<UiRect>()?.GetScreenRect(screenSize).center ?? Vec2.zero;

    /// <summary>Screen directions with y down: up is negative y.</summary>
    private static Vec2 Vector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vec2(-1f, 0f),
        MoveDirection.Right => new Vec2(1f, 0f),
        MoveDirection.Up => new Vec2(0f, -1f),
        _ => new Vec2(0f, 1f),
    };
}
