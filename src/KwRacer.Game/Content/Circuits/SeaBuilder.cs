using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Rendering;
using KwRacer.Game.Content.RoadAndTerrain;

namespace KwRacer.Game.Content.Circuits;

/// <summary>
/// The sea off a coast: a flat surface at sea level, facing up, from the shore line out to the horizon and
/// far along the shore either way, cut into a coarse grid so fog and lighting vary across it.
/// </summary>
public static class SeaBuilder
{
    public const float Reach = 4000f;
    private const int Cells = 8;

    /// <param name="alongShore">How far the sea runs along the shore either side of the shore line's point.</param>
    public static Mesh Build(string name, Coastline coast, float alongShore, Rgba colour)
    {
        Vec3 seaward = coast.Seaward, along = Vec3.Cross(Vec3.up, seaward);
        var origin = new Vec3(coast.Point.x, coast.SeaLevel, coast.Point.z);
        float halfAlong = alongShore + Reach;
        var builder = new MeshBuilder();
        for (int i = 0; i < Cells; i++)
        for (int j = 0; j < Cells; j++)
        {
            Vec3 Corner(int a, int b) => origin + seaward * (Reach * a / Cells) + along * (-halfAlong + 2f * halfAlong * b / Cells);
            builder.AddQuad(Corner(i, j), Corner(i + 1, j), Corner(i + 1, j + 1), Corner(i, j + 1), Vec3.up, colour,
                Vec2.zero, Vec2.zero, Vec2.zero, Vec2.zero);
        }
        return builder.ToMesh($"{name} Sea");
    }
}
