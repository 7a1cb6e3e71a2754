/*
 * Checks what Instantiate does with component state when it copies an object tree. References into
 * the template must lead to the matching parts of the copy, and collections must belong to each
 * copy alone, while materials and objects outside the tree stay shared. Memory holds such state in
 * private collections and Wheels in public fields. The templates are never added to a runtime, so
 * their own OnCreate does not run.
 */
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Rendering;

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
        /// <summary>
        /// A copy starts from the template's 0, so 1 afterwards means a single OnCreate on the
        /// copy.
        /// </summary>
        public int created;
        protected override void OnCreate() => created++;
    }

    /// <summary>Private state of every collection kind, read-only fields included, some of it pointing inside the tree.</summary>
    private sealed class Memory : Component
    {
        private readonly Queue<float> due = new();
        private readonly Stack<Transform> visited = new();
        /// <summary>
        /// The comparer is part of the state: a copy that lost it would no longer find "ROAD" after
        /// "Road" was added.
        /// </summary>
        private readonly HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// The references to replace are the keys here, not the values.
        /// </summary>
        private readonly Dictionary<Transform, int> hits = new();
        private readonly LinkedList<int> recent = new();
        private readonly System.Text.StringBuilder text = new();

        public void Fill(Transform a, Transform b)
        {
            due.Enqueue(1f);
            due.Enqueue(2f);
            visited.Push(a);
            visited.Push(b);
            seen.Add("Road");
            hits[a] = 3;
            recent.AddLast(7);
            text.Append("12");
        }

        /// <summary>
        /// Changes each collection of one copy, so that a collection shared with the template or
        /// another copy would show there too. Needs at least one child, here the lamp.
        /// </summary>
        public void Grow()
        {
            due.Enqueue(3f);
            visited.Push(transform);
            seen.Add("Kerb");
            hits[transform.GetChild(0)] = 1;
            recent.AddLast(8);
            text.Append('3');
        }

        /// <summary>
        /// Lists each collection in its own order, the stack from its top down, so a copy that
        /// turned the stack round would give another text.
        /// </summary>
        public string Describe() =>
            $"{string.Join(",", due)}|{string.Join(",", visited.Select(t => t.sceneObject.name))}|{string.Join(",", seen)}|" +
            $"{seen.Contains("ROAD")}|{string.Join(",", hits.Select(h => h.Key.sceneObject.name + h.Value))}|{string.Join(",", recent)}|{text}";

        /// <summary>
        /// Names cannot settle this, as the lamp is called "Lamp" in the template and in the
        /// copies; the root tells whose lamp it is.
        /// </summary>
        public bool PointsInto(SceneObject root) =>
            visited.All(t => t.Root == root.transform) && hits.Keys.All(t => t.Root == root.transform);
    }

    [Fact]
    public void CopiesOwnEveryPrivateCollectionInItsOrderAndPointAtTheirOwnParts()
    {
        var runtime = new GameRuntime();
        var template = new SceneObject("Light");
        var lamp = new SceneObject("Lamp");
        lamp.transform.SetParent(template.transform);
        var memory = template.AddComponent<Memory>();
        memory.Fill(template.transform, lamp.transform);
        string before = memory.Describe();

        var first = runtime.Instantiate(template, Vec3.zero, Quat.identity).GetComponent<Memory>()!;
        var second = runtime.Instantiate(template, Vec3.zero, Quat.identity).GetComponent<Memory>()!;
        // Grows only after both copies exist, so the second copy and the template must still match
        // the text taken before.
        first.Grow();

        Assert.Equal("1,2|Lamp,Light|Road|True|Light3|7|12", before);
        Assert.Equal(before, memory.Describe());
        // Only the root's name gains "(Clone)"; the lamp keeps its own.
        Assert.Equal(before.Replace("Light", "Light(Clone)"), second.Describe());
        Assert.Equal("1,2,3|Light(Clone),Lamp,Light(Clone)|Road,Kerb|True|Light(Clone)3,Lamp1|7,8|123", first.Describe());
        Assert.True(first.PointsInto(first.sceneObject));
        Assert.True(second.PointsInto(second.sceneObject));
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
        // The wheels hang below the body, so their references lie two levels down in the tree.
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
        // A turn about the vertical axis does not move the body's offset of 0.5 upwards, so the
        // position is (10, 0, 0) plus (0, 0.5, 0).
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
        // The list must be the copy's own: a third ratio here leaves two in the template.
        copied.gearRatios.Add(1f);
        Assert.Equal(2, wheels.gearRatios.Count);
        Assert.Null(template.Runtime);
        Assert.Same(copy, runtime.Find("Car 0(Clone)"));
    }
}
