using KwRacer.Engine.Objects;
using KwRacer.Game.Garage;

namespace KwRacer.Game.Tests.Garage;

/// <summary>A garage whose shown race can be started, to see what the garage's purchases did to the car that races.</summary>
public abstract class RaceCarFixture : GarageFixture
{
    /// <summary>Starts the race shown and runs the race scene until the player's car is on the grid.</summary>
    protected SceneObject StartRaceAndFindTheCar(KW_GarageManager garage)
    {
        garage.SelectRace();
        for (int frame = 0; frame < 200; frame++)
        {
            Host.Step(1);
            if (Runtime.Scenes.ActiveSceneName == garage.raceNameToLoad && Runtime.Find(Cars.playerName) is { } car) return car;
        }
        throw new InvalidOperationException($"No car named {Cars.playerName} appeared in {garage.raceNameToLoad}.");
    }
}
