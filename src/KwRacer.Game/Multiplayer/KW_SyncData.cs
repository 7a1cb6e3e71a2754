using KwRacer.Engine.Networking;
using KwRacer.Engine.Physics.Wheels;
using KwRacer.Engine.UI;
using KwRacer.Game.Track;
using KwRacer.Game.Vehicle;
using KwRacer.Game.Vehicle.Input;

namespace KwRacer.Game.Multiplayer;

/// <summary>
/// The driving values a remote copy of a car shows: steering and throttle axes, the gear read-out and one
/// wheel's speed. The device that drives the car samples them every frame and sends each one only when it
/// changes (at most every 0.2 s), on the latest-value channel; the server's copy replicates them to everyone at
/// most every 0.2 s.
/// The remote car's wheels, brake lights and driver follow them.
/// </summary>
public sealed class KW_SyncData : NetworkBehaviour, IDrivingState
{
    public const string ScriptName = "KW_SyncData";
    public const string GearTextName = "Gear Text";
    public const string CarInputName = "Car Input";
    public const uint CmdHorizontalValueId = 0xAEFCD59E;
    public const uint CmdVerticalValueId = 0xFA5005CC;
    public const uint CmdGearStringValueId = 0x89287CC2;
    public const uint CmdWheelRPMValueId = 0x3EA66F6E;

    private float horizontalValue, verticalValue, wheelRPMValue;
    private string gearValue = "";
    public Text? gearText;
    public WheelCollider? wheelCollider;
    public bool mobile;
    public float lastHorizontalInput;
    public float lastVerticalInput;
    public float lastWheelRPM;
    public string? lastGearString;
    private float nextSend;
    private KW_CarController? carController;
    private KW_AIHelper? aiDriver;

    static KW_SyncData()
    {
        NetworkScripts.Register(ScriptName, NetTransport.LatestValueChannel);
        RemoteCalls.RegisterCommand<KW_SyncData>(CmdHorizontalValueId, "CmdHorizontalValue", NetTransport.LatestValueChannel,
            static (NetworkBehaviour t, ref NetReader r) => { float v = r.ReadFloat(); r.ExpectEnd(); ((KW_SyncData)t).horizontalInput = v; });
        RemoteCalls.RegisterCommand<KW_SyncData>(CmdVerticalValueId, "CmdVerticalValue", NetTransport.LatestValueChannel,
            static (NetworkBehaviour t, ref NetReader r) => { float v = r.ReadFloat(); r.ExpectEnd(); ((KW_SyncData)t).verticalInput = v; });
        RemoteCalls.RegisterCommand<KW_SyncData>(CmdGearStringValueId, "CmdGearStringValue", NetTransport.LatestValueChannel,
            static (NetworkBehaviour t, ref NetReader r) => { string v = r.ReadString(); r.ExpectEnd(); ((KW_SyncData)t).gearString = v; });
        RemoteCalls.RegisterCommand<KW_SyncData>(CmdWheelRPMValueId, "CmdWheelRPMValue", NetTransport.LatestValueChannel,
            static (NetworkBehaviour t, ref NetReader r) => { float v = r.ReadFloat(); r.ExpectEnd(); ((KW_SyncData)t).wheelRPM = v; });
    }

    public override int Channel => NetTransport.LatestValueChannel;
    public override float SendInterval => 0.2f;

    /// <summary>Sample the wheel speed here even on a copy this device does not drive.</summary>
    public bool singleLocalPlayer { get; set; }

    public float horizontalInput
    {
        get => horizontalValue;
        set => SetSyncVar<KW_SyncData, float>(ref horizontalValue, value, 0x1, static (s, v) => s.OnHorizontalChanged(v));
    }

    public float verticalInput
    {
        get => verticalValue;
        set => SetSyncVar<KW_SyncData, float>(ref verticalValue, value, 0x2, static (s, v) => s.OnVerticalChanged(v));
    }

    public string gearString
    {
        get => gearValue;
        set => SetSyncVar<KW_SyncData, string>(ref gearValue, value ?? "", 0x4, static (s, v) => s.OnGearChanged(v));
    }

    public float wheelRPM
    {
        get => wheelRPMValue;
        set => SetSyncVar<KW_SyncData, float>(ref wheelRPMValue, value, 0x8, static (s, v) => s.OnWheelRPMChanged(v));
    }

    public void OnHorizontalChanged(float value) => horizontalInput = value;
    public void OnVerticalChanged(float value) => verticalInput = value;
    public void OnGearChanged(string value) => gearString = value;
    public void OnWheelRPMChanged(float value) => wheelRPM = value;
    public void SetHorizontalInput(float value) => horizontalInput = value;
    public void SetVerticalInput(float value) => verticalInput = value;
    public void SetGearString(string value) => gearString = value;
    public void SetWheelRPM(float value) => wheelRPM = value;

    protected override void OnFirstTick()
    {
        gearText ??= Find(GearTextName)?.GetComponent<Text>();
        if (Find(CarInputName) is not null) mobile = true;
        carController = GetComponent<KW_CarController>();
        aiDriver = GetComponent<KW_AIHelper>();
    }

    protected override void OnFrame()
    {
        // The server samples a car it drives for nobody (an AI racer) once its AI has the wheel.
        if (isLocalPlayer || (isServer && netIdentity.connectionToClient is null && aiDriver is { Enabled: true })) GetInputs();
        else if (singleLocalPlayer && wheelCollider is not null) wheelRPM = wheelCollider.rpm;
    }

    /// <summary>Samples the four values and sends each that differs from the last one sent, at most every 0.2 s.</summary>
    public void GetInputs()
    {
        if (wheelCollider is not null) wheelRPM = wheelCollider.rpm;
        if (aiDriver is { Enabled: true } && carController is { maximumSteerAngle: > 0f } drive)
        {
            // The car's own AI drives it (an autopilot run): what it hands the drive model stands for the axes.
            horizontalInput = drive.CurrentSteerAngle / drive.maximumSteerAngle;
            verticalInput = drive.AccelInput > 0f ? drive.AccelInput : -drive.BrakeInput;
        }
        else
        {
            // The cross-platform input reads the touch controls when they are the active input (mobile), the platform's axes otherwise.
            horizontalInput = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Horizontal");
            verticalInput = KW_CrossPlatformInputManager.GetAxis(Runtime.Input, "Vertical");
        }
        // The read-out's text is made into a string only when it shows something new.
        if (gearText is not null && !gearText.Characters.Span.SequenceEqual(gearValue)) gearString = gearText.text;
        // The server passes the values on every 0.2 s at most, so sending a change more often than that only
        // spends bandwidth (a wheel's speed changes every frame, which at a high frame rate would alone pass 8 kB/s).
        if (Time.UnscaledTime < nextSend) return;
        nextSend = Time.UnscaledTime + SendInterval;
        if (horizontalInput != lastHorizontalInput)
        {
            SendFloat(CmdHorizontalValueId, horizontalInput);
            lastHorizontalInput = horizontalInput;
        }
        if (verticalInput != lastVerticalInput)
        {
            SendFloat(CmdVerticalValueId, verticalInput);
            lastVerticalInput = verticalInput;
        }
        if (gearText is not null && !string.Equals(gearString, lastGearString, StringComparison.Ordinal))
        {
            CmdGearStringValue(gearString);
            lastGearString = gearString;
        }
        if (wheelRPM != lastWheelRPM)
        {
            SendFloat(CmdWheelRPMValueId, wheelRPM);
            lastWheelRPM = wheelRPM;
        }
    }

    public void CmdHorizontalValue(float value) => SendFloat(CmdHorizontalValueId, value);
    public void CmdVerticalValue(float value) => SendFloat(CmdVerticalValueId, value);
    public void CmdWheelRPMValue(float value) => SendFloat(CmdWheelRPMValueId, value);

    public void CmdGearStringValue(string value)
    {
        switch (RouteCommand(CmdGearStringValueId))
        {
            case CommandRoute.Local:
                gearString = value;
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(CmdGearStringValueId);
                w.WriteString(value);
                Send(w);
                break;
        }
    }

    private void SendFloat(uint operation, float value)
    {
        switch (RouteCommand(operation))
        {
            case CommandRoute.Local:
                if (operation == CmdHorizontalValueId) horizontalInput = value;
                else if (operation == CmdVerticalValueId) verticalInput = value;
                else wheelRPM = value;
                break;
            case CommandRoute.Remote:
                NetWriter w = StartCommand(operation);
                w.WriteFloat(value);
                Send(w);
                break;
        }
    }

    public override bool OnSerialize(NetWriter writer, bool initialState)
    {
        uint mask = initialState ? 0xFu : DirtyBits;
        bool changed = initialState || WriteDirtyMask(writer);
        if ((mask & 0x1) != 0) writer.WriteFloat(horizontalValue);
        if ((mask & 0x2) != 0) writer.WriteFloat(verticalValue);
        if ((mask & 0x4) != 0) writer.WriteString(gearValue);
        if ((mask & 0x8) != 0) writer.WriteFloat(wheelRPMValue);
        return changed;
    }

    public override void OnDeserialize(ref NetReader reader, bool initialState)
    {
        if (initialState)
        {
            horizontalValue = reader.ReadFloat();
            verticalValue = reader.ReadFloat();
            gearValue = reader.ReadString();
            wheelRPMValue = reader.ReadFloat();
            return;
        }
        uint mask = reader.ReadPackedUInt32();
        if ((mask & 0x1) != 0) OnHorizontalChanged(reader.ReadFloat());
        if ((mask & 0x2) != 0) OnVerticalChanged(reader.ReadFloat());
        if ((mask & 0x4) != 0) OnGearChanged(reader.ReadString());
        if ((mask & 0x8) != 0) OnWheelRPMChanged(reader.ReadFloat());
    }
}
