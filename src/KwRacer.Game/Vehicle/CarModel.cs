using KwRacer.Engine.Objects;

namespace KwRacer.Game.Vehicle;

/// <summary>The make and model a car was built as, for what the game tells the player about it (the results table).</summary>
public sealed class CarModel : Component
{
    public string model = "";
}
