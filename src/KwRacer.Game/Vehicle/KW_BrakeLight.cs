using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Networking;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Profile;

namespace KwRacer.Game.Vehicle;

/// <summary>
/// Lights the car's brake-light material while the car brakes, in the reversing colour while it backs up,
/// and puts it out half a second after the brake is released: for the car this device drives from its drive
/// model, for a car driven on another device from its replicated driving values. The material is the
/// renderer's own copy, so each car's lights change alone.
/// </summary>
public sealed class KW_BrakeLight : Component
{
    private const float TurnOffDelay = 0.5f;

    public Rgba _colorReverse = new(0.9f, 0.9f, 0.85f);
    public Rgba _colorBrakeOn = new(1f, 0.05f, 0.02f);
    public Rgba _colorBrakeOff = new(0.12f, 0f, 0f);
    public KW_CarController? carController;
    public bool localPlayer;
    public SceneObject? meshRendObject;
    public Material? brakeMaterial;
    public IDrivingState? syncData;
    public bool opponentCar;
    public string gameMode = "";
    public int materialIndex = 8;

    // When the light goes out: set on the first frame without braking, so it goes out half a second after the
    // release; NaN while braking, since a press cancels the turn-off a release scheduled.
    private float turnOffDue = float.NaN;

    protected override void OnFirstTick()
    {
        carController = transform.Root.sceneObject.GetComponent<KW_CarController>();
        gameMode = KWS_ProfileStore.GetGameMode();
        localPlayer = gameMode != GameModes.Multiplayer || GetComponentInParent<NetworkIdentity>() is { isLocalPlayer: true };
        syncData = GetComponentInParent<IDrivingState>();
        MeshRenderer? renderer = opponentCar ? GetComponent<MeshRenderer>() : meshRendObject?.GetComponent<MeshRenderer>();
        Material?[]? own = renderer?.materials;
        if (own is null || materialIndex < 0 || materialIndex >= own.Length) return;
        brakeMaterial = own[materialIndex];
        brakeMaterial?.EnableKeyword(Material.EmissionKeyword);
    }

    [PresentationOnly]
    protected override void OnFrame()
    {
        if (localPlayer ? carController is null : syncData is null) return;
        bool braking = localPlayer ? carController!.BrakeInput > 0f : syncData!.verticalInput < 0f;
        if (braking)
        {
            turnOffDue = float.NaN;
            bool reversing = localPlayer ? carController!.reversing : syncData!.gearString == "R";
            SetEmission(reversing ? _colorReverse : _colorBrakeOn);
            return;
        }
        if (float.IsNaN(turnOffDue)) turnOffDue = Time.Time + TurnOffDelay;
        if (Time.Time >= turnOffDue) TurnOff();
    }

    public void TurnOff() => SetEmission(_colorBrakeOff);

    private void SetEmission(Rgba colour)
    {
        if (brakeMaterial is not null) brakeMaterial.emissionColor = colour;
    }
}
