using KwRacer.Engine.Audio;
using KwRacer.Engine.Input;
using KwRacer.Engine.Mathematics;
using KwRacer.Engine.Objects;
using KwRacer.Engine.Persistence;
using KwRacer.Engine.Physics;
using KwRacer.Engine.Platform;
using KwRacer.Engine.Rendering;
using KwRacer.Engine.Scenes;
using KwRacer.Engine.Scheduling;
using KwRacer.Engine.Timing;
using KwRacer.Engine.UI;

namespace KwRacer.Engine.Hosting;

/// <summary>
/// One running game: the scene's objects, clocks, input, scheduler and scenes, advanced frame by frame
/// by a host (the desktop window or the headless host). Everything runs on one thread.
/// </summary>
/// <remarks>
/// Order of one frame, fixed so that the same input always gives the same game:
/// <list type="number">
/// <item>clocks advance and input is read;</item>
/// <item>each physics step owed by the accumulator, handed the key edges no step has seen yet: first ticks, components' physics step, then the step
/// systems (the physics world, which also reports trigger moments); afterwards interpolated bodies are
/// shown between their last two poses;</item>
/// <item>first ticks, then the components' frame moment;</item>
/// <item>delayed calls, then timed sequences;</item>
/// <item>first ticks, then the after-frame moment;</item>
/// <item>the host draws;</item>
/// <item>the GUI pass;</item>
/// <item>end of frame: objects destroyed during the frame go, then a requested scene load happens.</item>
/// </list>
/// </remarks>
public sealed class GameRuntime
{
    private readonly List<SceneObject> roots = new();
    private readonly List<IStepSystem> stepSystems = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<SceneObject> scratchRoots = new();
    private readonly GameStateSlots state = new();
    private PhysicsWorld? physics;
    private PreferenceStore? profile;

    [ThreadStatic] private static GameRuntime? current;

    public GameRuntime(int seed = 0)
    {
        Seed = seed;
        Random = new Random(seed);
        Faults = new ComponentFaults();
        Lifecycle = new Lifecycle(Faults);
        Scheduler = new Scheduler(Time, Faults);
        Scenes = new SceneManager(this);
        current = this;
    }

    /// <summary>
    /// The game whose work runs on this thread: the runtime most recently made, run a frame of, or given objects
    /// on this thread. Several games may share a process (a host and its clients in tests); names that reach a
    /// game's state without naming the game (static forwards) go to this one.
    /// </summary>
    public static GameRuntime Current =>
        current ?? throw new InvalidOperationException("No game runs on this thread: make a GameRuntime first.");

    /// <summary>The current game, or null when none was made on this thread.</summary>
    public static GameRuntime? CurrentOrNull => current;

    /// <summary>Makes this the current game of the thread (see <see cref="Current"/>).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>This game's one instance of a per-game state type, made on first use.</summary>
    public T State<T>() where T : class, new() => state.Get<T>();

    /// <summary>The profile this game reads and saves: the process's (<see cref="Preferences.Store"/>) unless given one.</summary>
    public PreferenceStore Profile
    {
        get => profile ?? Preferences.Store;
        set => profile = value;
    }

    public int Seed { get; }

    /// <summary>The runtime's one source of randomness, seeded so that headless runs repeat exactly.</summary>
    public Random Random { get; }

    /// <summary>
    /// Nothing is drawn or heard (simulations, servers, most tests): purely visual and audible work, particles,
    /// trails, the cars' sound and camera and the like, is skipped; moments marked
    /// <see cref="PresentationOnlyAttribute"/> are not called at all. The headless host sets it.
    /// </summary>
    public bool Headless { get; set; }

    public GameTime Time { get; } = new();
    public InputState Input { get; } = new();
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public ComponentFaults Faults { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>The rigid bodies, colliders and wheels of this game, registered as a step system on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);

    /// <summary>Puts what a scene's builder made into the physics world, if it made anything physical.</summary>
    internal void AttachBuiltPhysics() => physics?.AttachBuiltScene();

    /// <summary>What the back end draws: cameras, lights, renderers, effects and the render settings.</summary>
    public RenderWorld Rendering { get; } = new();

    /// <summary>The window the game asks the back end for: size, mode and vertical sync.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>The game's sound sources and listeners, the global pause and the master volume.</summary>
    public AudioWorld Audio { get; } = new();

    /// <summary>Where advertising, rewarded-video and web-link requests go; the default only logs them.</summary>
    public IPromotionService Promotion { get; set; } = new LoggingPromotionService();

    /// <summary>The active canvases, selectables and event system of this runtime's user interface.</summary>
    internal UiRegistry Ui { get; } = new();

    /// <summary>The event system of the running scene's user interface, if it has one.</summary>
    public UiEventSystem? EventSystem => Ui.EventSystem;

    /// <summary>Set when the game asks to quit; hosts stop after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    public void AddStepSystem(IStepSystem system) => stepSystems.Add(system);
    public void RemoveStepSystem(IStepSystem system) => stepSystems.Remove(system);

    public void Quit() => QuitRequested = true;

    // Objects

    /// <summary>Creates an empty active object at the root of the scene.</summary>
    public SceneObject CreateObject(string objectName, SceneObject? parent = null)
    {
        var obj = new SceneObject(objectName);
        Add(obj, parent);
        return obj;
    }

    /// <summary>Puts a detached tree into the scene, at the root or under a parent; its moments begin.</summary>
    public SceneObject Add(SceneObject obj, SceneObject? parent = null)
    {
        current = this;
        if (obj.Runtime is not null) throw new InvalidOperationException($"{obj.name} is already in a scene.");
        if (parent is null) obj.JoinRuntime(this);
        else obj.transform.SetParent(parent.transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>Copies a template (or a live object) into the scene; the copy is named after it followed by "(Clone)".</summary>
    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.transform.LocalPosition, template.transform.LocalRotation);

    public SceneObject Instantiate(SceneObject template, Vec3 position, Quat rotation, SceneObject? parent = null)
    {
        SceneObject copy = ObjectCloner.Clone(template);
        copy.name = template.name + "(Clone)";
        copy.transform.SetLocalPositionAndRotation(position, rotation);
        return Add(copy, parent);
    }

    public SceneObject Instantiate(SpawnTemplate template, Vec3 position, Quat rotation) =>
        Instantiate(template.Root, position, rotation);

    /// <summary>The first active object with that name, searching the scene tree depth first in order.</summary>
    public SceneObject? Find(string objectName)
    {
        foreach (SceneObject root in roots)
        {
            SceneObject? found = FindIn(root, objectName);
            if (found is not null) return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string objectName)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (obj.name == objectName) return obj;
        foreach (Transform child in obj.transform.Children)
        {
            SceneObject? found = FindIn(child.sceneObject, objectName);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (SceneObject obj in AllObjects())
            if (obj.ActiveInHierarchy && obj.tag == tag) return obj;
        return null;
    }

    /// <summary>Every component of a kind on active objects, in scene order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var results = new List<T>();
        foreach (SceneObject root in roots) root.GetComponentsInChildren(results);
        return results;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (SceneObject root in roots)
        {
            T? found = root.GetComponentInChildren<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i]);
        while (stack.Count > 0)
        {
            SceneObject obj = stack.Pop();
            yield return obj;
            for (int i = obj.transform.ChildCount - 1; i >= 0; i--) stack.Push(obj.transform.GetChild(i).sceneObject);
        }
    }

    /// <summary>Keeps a root object (and its tree) alive when another scene loads.</summary>
    public void KeepAcrossScenes(SceneObject obj)
    {
        SceneObject root = obj.transform.Root.sceneObject;
        if (root.Runtime != this) throw new InvalidOperationException($"{obj.name} is not in this runtime's scene.");
        root.SurvivesSceneLoad = true;
    }

    // Destruction

    /// <summary>Destroys an object tree or a component at the end of this frame, or after a delay in scaled seconds.</summary>
    public void Destroy(EngineObject target, float delay = 0f)
    {
        if (delay > 0f)
        {
            Component? owner = target as Component;
            Scheduler.After(delay, () => Destroy(target), owner);
            return;
        }
        if (!pendingDestroy.Contains(target)) pendingDestroy.Add(target);
    }

    /// <summary>Destroys an object tree or a component at once, with its deactivation and destruction moments.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case SceneObject obj: DestroyObject(obj); break;
            case Component component: DestroyComponent(component); break;
            default: EngineObject.DestroyResource(target); break;
        }
    }

    private void DestroyObject(SceneObject obj)
    {
        obj.MarkTreeDestroying();
        obj.RefreshActivation();
        FinishTree(obj);
        if (obj.Parent is null) RemoveRoot(obj);
        else obj.Parent.transform.RemoveChild(obj.transform);
        obj.MarkTreeDestroyed();
    }

    private void FinishTree(SceneObject obj)
    {
        foreach (Transform child in obj.transform.Children) FinishTree(child.sceneObject);
        foreach (Component c in obj.Components.ToArray())
        {
            Lifecycle.Finish(c);
            Scheduler.Forget(c);
        }
    }

    /// <summary>Ends the moments and scheduled work of a component that leaves its object alive.</summary>
    internal void Detach(Component component)
    {
        Lifecycle.ObjectDeactivated(component);
        Scheduler.Forget(component);
    }

    private void DestroyComponent(Component component)
    {
        Lifecycle.Finish(component);
        Scheduler.Forget(component);
        // A component detached since its destruction was asked for has no object to leave.
        if (component.IsAttached) component.sceneObject.RemoveComponent(component);
        component.MarkDestroyed();
    }

    // Roots

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);
    internal int RootIndexOf(SceneObject obj) => roots.IndexOf(obj);

    /// <summary>Destroys every root that does not survive scene loads.</summary>
    internal void ClearScene()
    {
        scratchRoots.Clear();
        foreach (SceneObject root in roots)
            if (!root.SurvivesSceneLoad) scratchRoots.Add(root);
        foreach (SceneObject root in scratchRoots) DestroyNow(root);
        scratchRoots.Clear();
    }

    // The frame

    /// <summary>Runs one whole frame; <paramref name="draw"/> is the host's drawing, between after-frame work and the GUI pass.</summary>
    public void RunFrame(float realDeltaTime, Action? draw = null)
    {
        current = this;
        Update(realDeltaTime);
        draw?.Invoke();
        Lifecycle.CallGui();
        EndFrame();
    }

    private void Update(float realDeltaTime)
    {
        Time.BeginFrame(realDeltaTime);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        int steps = Time.TakeOwedSteps();
        if (steps > 0)
            foreach (IStepSystem system in stepSystems)
                if (system is IInterpolatingStepSystem interpolating) interpolating.BeforeSteps();
        for (int i = 0; i < steps; i++) PhysicsStep();
        foreach (IStepSystem system in stepSystems)
            if (system is IInterpolatingStepSystem interpolating) interpolating.AfterSteps(Time.StepFraction);
        Lifecycle.CallFrame(Headless);
        Scheduler.Run();
        Lifecycle.CallAfterFrame(Headless);
    }

    private void PhysicsStep()
    {
        Time.InPhysicsStep = true;
        Input.BeginPhysicsStep();
        try
        {
            Lifecycle.CallPhysicsStep(Headless);
            foreach (IStepSystem system in stepSystems) system.Step(Time.FixedDeltaTime);
        }
        finally
        {
            Input.EndPhysicsStep();
            Time.InPhysicsStep = false;
        }
        Time.AdvanceFixedTime();
    }

    private void EndFrame()
    {
        for (int i = 0; i < pendingDestroy.Count; i++) DestroyNow(pendingDestroy[i]);
        pendingDestroy.Clear();
        Scheduler.StopSequencesOfInactive();
        Scenes.CompletePendingLoad();
    }
}
