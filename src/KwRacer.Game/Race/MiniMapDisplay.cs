using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.UI;
using KwRacer.Game.Track;

namespace KwRacer.Game.Race;

/// <summary>
/// The mini-map's frame on the HUD: it keeps the map camera's picture inside the frame at any window size,
/// points the map at the player's car once it is on the grid, and marks every racer's car on the map with
/// a dark-edged marker that reads over snow and night alike; the player's has a nose along its heading.
/// Cars beyond the map's edge sit on the edge.
/// </summary>
public sealed class MiniMapDisplay : Component
{
    private const float Edge = 5f;

    public Camera? mapCamera;
    public KW_MiniMap? miniMap;
    public Rgba playerColour = new(1f, 0.62f, 0.12f);
    public Rgba opponentColour = new(0.2f, 0.85f, 1f);
    public Rgba edgeColour = new(0.02f, 0.02f, 0.04f, 0.9f);
    public float playerMarkerSize = 24f;
    public float opponentMarkerSize = 16f;

    private readonly List<(UiRect edge, UiRect face)> markers = new();
    private UiRect? nose;

    protected override void OnFrame()
    {
        if (GetComponent<UiRect>() is not { } frame) return;
        if (mapCamera is not null) FitCamera(mapCamera, frame);
        if (KW_SceneManager.instance is not { gameStarted: true } manager) return;
        RacerInfo[] racers = manager.racerInfo;
        if (racers.Length == 0) return;
        int player = manager.playerRacer;
        if (miniMap is { target: null } && racers[player].racer is { } playerCar) miniMap.target = playerCar.transform;
        if (mapCamera is null) return;
        // Opponents first, so the player's marker is drawn over any it meets.
        int marker = 0;
        for (int i = racers.Length - 1; i >= 0; i--)
            if (i != player) Mark(Marker(marker++), racers[i], frame, isPlayer: false);
        Mark(Marker(marker), racers[player], frame, isPlayer: true);
    }

    private static void FitCamera(Camera camera, UiRect frame)
    {
        Vec2 screen = frame.Runtime.Input.ScreenSize;
        Rect r = frame.ScreenRect;
        camera.rect = new ViewportRect(r.x / screen.x, (screen.y - r.yMax) / screen.y, r.width / screen.x, r.height / screen.y);
    }

    private void Mark((UiRect edge, UiRect face) marker, RacerInfo racer, UiRect frame, bool isPlayer)
    {
        bool shown = racer.racer is { IsDestroyed: false } && mapCamera is not null;
        marker.edge.sceneObject.SetActive(shown);
        if (isPlayer) Nose().sceneObject.SetActive(shown);
        if (!shown) return;
        Transform car = racer.racer!.transform;
        Transform eye = mapCamera!.transform;
        Vec3 local = Quat.Inverse(eye.Rotation) * (car.Position - eye.Position);
        Vec2 half = frame.sizeDelta * 0.5f;
        float across = mapCamera.orthographicSize * (half.x / MathF.Max(half.y, 1f));
        var at = new Vec2(Math.Clamp(local.x / across, -1f, 1f) * half.x, -Math.Clamp(local.y / mapCamera.orthographicSize, -1f, 1f) * half.y);
        float heading = car.EulerAngles.y - eye.EulerAngles.y;
        float size = isPlayer ? playerMarkerSize : opponentMarkerSize;
        Vec2 body = isPlayer ? new Vec2(size * 0.7f, size) : new Vec2(size, size);
        marker.edge.anchoredPosition = at;
        marker.edge.sizeDelta = body + new Vec2(Edge, Edge);
        marker.edge.rotation = marker.face.rotation = isPlayer ? heading : 45f;
        if (marker.face.GetComponent<Image>() is { } face) face.color = isPlayer ? playerColour : opponentColour;
        if (!isPlayer) return;
        // Screen rotation runs clockwise with y down, so the heading's forward points up the map at 0 degrees.
        (float sin, float cos) = MathF.SinCos(heading * MathUtil.Deg2Rad);
        UiRect tip = Nose();
        tip.anchoredPosition = at + new Vec2(sin, -cos) * (size * 0.5f);
        tip.rotation = heading;
    }

    private (UiRect edge, UiRect face) Marker(int index)
    {
        while (markers.Count <= index)
        {
            Image edge = UiBuilder.Panel(this, $"Marker {markers.Count + 1}", Anchors.Center, Vec2.zero, new Vec2(20f, 20f), edgeColour);
            Image face = UiBuilder.Panel(edge, "Face", Anchors.Stretch, Vec2.zero, new Vec2(-Edge, -Edge), opponentColour);
            edge.raycastTarget = face.raycastTarget = false;
            markers.Add((edge.GetComponent<UiRect>()!, face.GetComponent<UiRect>()!));
        }
        return markers[index];
    }

    private UiRect Nose()
    {
        if (nose is not null) return nose;
        Image tip = UiBuilder.Panel(this, "Player Heading", Anchors.Center, Vec2.zero, new Vec2(8f, 8f), Rgba.white);
        tip.raycastTarget = false;
        nose = tip.GetComponent<UiRect>()!;
        return nose;
    }
}
