using KwRacer.Engine;

namespace KwRacer.Game.Race;

/// <summary>
/// The mini-map's frame on the HUD: it keeps the map camera's picture inside the frame at any window size,
/// points the map at the player's car once it is on the grid, and marks every racer's car on the map, the
/// player's as an arrow along its heading. Cars beyond the map's edge sit on the edge.
/// </summary>
public sealed class MiniMapDisplay : Component
{
    public Camera? mapCamera;
    public KW_MiniMap? miniMap;
    public Rgba playerColour = new(1f, 0.62f, 0.12f);
    public Rgba opponentColour = new(0.92f, 0.94f, 1f);
    public float playerMarkerSize = 26f;
    public float opponentMarkerSize = 16f;

    private readonly List<UiRect> markers = new();

    protected override void OnFrame()
    {
        if (GetComponent<UiRect>() is not { } frame) return;
        if (mapCamera is not null) FitCamera(mapCamera, frame);
        if (KW_SceneManager.instance is not { gameStarted: true } manager) return;
        RacerInfo[] racers = manager.racerInfo;
        if (miniMap is { target: null } && racers.Length > 0 && racers[0].racer is { } playerCar) miniMap.target = playerCar.transform;
        if (mapCamera is null) return;
        // Opponents first, so the player's marker is drawn over any it meets.
        for (int i = racers.Length - 1; i >= 0; i--) Mark(Marker(racers.Length - 1 - i), racers[i], frame, i == 0);
    }

    private static void FitCamera(Camera camera, UiRect frame)
    {
        Vec2 screen = frame.Runtime.Input.ScreenSize;
        Rect r = frame.ScreenRect;
        camera.rect = new ViewportRect(r.x / screen.x, (screen.y - r.yMax) / screen.y, r.width / screen.x, r.height / screen.y);
    }

    private void Mark(UiRect marker, RacerInfo racer, UiRect frame, bool isPlayer)
    {
        if (racer.racer is not { IsDestroyed: false } car || mapCamera is null)
        {
            marker.sceneObject.SetActive(false);
            return;
        }
        marker.sceneObject.SetActive(true);
        Transform eye = mapCamera.transform;
        Vec3 local = Quat.Inverse(eye.Rotation) * (car.transform.Position - eye.Position);
        Vec2 half = frame.sizeDelta * 0.5f;
        float across = mapCamera.orthographicSize * (half.x / MathF.Max(half.y, 1f));
        float x = Math.Clamp(local.x / across, -1f, 1f) * half.x;
        float y = -Math.Clamp(local.y / mapCamera.orthographicSize, -1f, 1f) * half.y;
        marker.anchoredPosition = new Vec2(x, y);
        marker.rotation = isPlayer ? car.transform.EulerAngles.y - eye.EulerAngles.y : 45f;
        float size = isPlayer ? playerMarkerSize : opponentMarkerSize;
        marker.sizeDelta = isPlayer ? new Vec2(size * 0.6f, size) : new Vec2(size, size);
        if (marker.GetComponent<Image>() is { } dot) dot.color = isPlayer ? playerColour : opponentColour;
    }

    private UiRect Marker(int index)
    {
        while (markers.Count <= index)
        {
            Image dot = UiBuilder.Panel(this, $"Marker {markers.Count + 1}", Anchors.Center, Vec2.zero, new Vec2(16f, 16f), opponentColour);
            dot.raycastTarget = false;
            markers.Add(dot.GetComponent<UiRect>()!);
        }
        return markers[index];
    }
}
