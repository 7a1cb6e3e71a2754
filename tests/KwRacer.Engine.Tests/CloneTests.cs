using KwRacer.Engine;

namespace KwRacer.Engine.Tests;

public class CloneTests
{
    private sealed class Wheels : Component
    {
        public SceneObject[] wheelMeshes = Array.Empty<SceneObject>();
        public Transform? body;
        public SceneObject? outside;
        public List<float> gearRatios = new();
        public Material? paint;
        public int created;
        protected override void OnCreate() => created++;
    }

    [Fact]
    public void InstantiatedCopiesPointAtTheirOwnPartsAndShareOnlyResources()
    {
        var runtime = new GameRuntime();
        SceneObject outsideObject = runtime.CreateObject("Scene Manager");
        var paint = new Material("Car 0 Body");

        var template = new SceneObject("Car 0");
        var body = new SceneObject("Body");
        body.transform.SetParent(template.transform);
        body.transform.LocalPosition = new Vec3(0, 0.5f, 0);
        var wheels = template.AddComponent<Wheels>();
        wheels.wheelMeshes = Enumerable.Range(0, 4).Select(i =>
        {
            var w = new SceneObject($"Wheel {i}");
            w.transform.SetParent(body.transform);
            return w;
        }).ToArray();
        wheels.body = body.transform;
        wheels.outside = outsideObject;
        wheels.gearRatios = new List<float> { 3.2f, 2.1f };
        wheels.paint = paint;
        Assert.Equal(0, wheels.created);

        SceneObject copy = runtime.Instantiate(template, new Vec3(10, 0, 0), Quat.Euler(0, 90, 0));
        var copied = copy.GetComponent<Wheels>()!;

        Assert.Equal("Car 0(Clone)", copy.name);
        Assert.Equal(1, copied.created);
        Assert.Equal(0, wheels.created);
        Assert.Equal(new Vec3(10, 0.5f, 0), copied.body!.Position);
        Assert.Same(copy.transform.Find("Body"), copied.body);
        for (int i = 0; i < 4; i++)
        {
            Assert.NotSame(wheels.wheelMeshes[i], copied.wheelMeshes[i]);
            Assert.Same(copy.transform.Find($"Body/Wheel {i}")!.sceneObject, copied.wheelMeshes[i]);
        }
        Assert.NotSame(wheels.wheelMeshes, copied.wheelMeshes);
        Assert.Same(outsideObject, copied.outside);
        Assert.Same(paint, copied.paint);
        copied.gearRatios.Add(1f);
        Assert.Equal(2, wheels.gearRatios.Count);
        Assert.Null(template.Runtime);
        Assert.Same(copy, runtime.Find("Car 0(Clone)"));
    }
}
