using KwRacer.Engine.Objects;
using KwRacer.Engine.Physics;

namespace KwRacer.Game.Track;

/// <summary>One racer of a race: its car, standing, lap, next waypoint and the scores it is ranked by.</summary>
[Serializable]
public sealed class RacerInfo
{
    public string racerName = "";
    public SceneObject? racer;
    public int position = 1;
    public int lap = 1;
    public bool finishedRace;
    public int finalStanding;
    public float finishTime;
    public Transform? currentWaypoint;
    public int nextWP;
    public float checkpointDistance;
    public float positionScore;
    public float distanceScore;
    public float totalScore;
    public KW_AIHelper? aIHelper_Default;
    public Rigidbody? rbody;
}
