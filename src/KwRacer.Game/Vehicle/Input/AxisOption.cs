namespace KwRacer.Game.Vehicle.Input;

/// <summary>Which axes an on-screen stick or touch area drives.</summary>
public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }
