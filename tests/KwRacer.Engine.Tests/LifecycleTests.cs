/*
 * Checks the order in which the runtime calls a component's methods, and when adding, disabling,
 * detaching and destroying take effect. Recorder writes each call as "label.moment" into a journal
 * shared by the components of a test, so the order across objects can be compared as one list.
 * Setup gives a headless host and an empty journal, and Add puts a labelled Recorder into the
 * runtime. Tests clear the journal between stages to compare only the calls that follow.
 */
using System.Collections;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;
using KwRacer.Testing;

namespace KwRacer.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Records every moment it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public List<string> journal = new();
        public string label = "";
        /// <summary>
        /// Runs inside the frame call, which lets a test add or destroy objects while a frame is
        /// under way.
        /// </summary>
        public Action<Recorder>? onFrame;

        private void Note(string moment) => journal.Add($"{label}.{moment}");
        protected override void OnCreate() => Note("create");
        protected override void OnFirstTick() => Note("first");
        protected override void OnActivate() => Note("activate");
        protected override void OnDeactivate() => Note("deactivate");
        protected override void OnPhysicsStep() => Note("physics");
        protected override void OnFrame() { Note("frame"); onFrame?.Invoke(this); }
        protected override void OnAfterFrame() => Note("after");
        protected override void OnGui() => Note("gui");
        protected override void OnDestroyed() => Note("destroyed");

        /// <summary>
        /// Has no end of its own, so its entries stop only when the runtime drops the sequence.
        /// </summary>
        public IEnumerator NoteEveryFrame()
        {
            while (true)
            {
                Note("sequence");
                yield return null;
            }
        }
    }

    /// <summary>Records the repeating moments it receives, each marked as only drawing or sounding.</summary>
    private sealed class ShownRecorder : Component
    {
        public List<string> journal = new();

        protected override void OnFirstTick() => journal.Add("shown.first");
        /// <summary>
        /// The mark belongs to the single method and not to the component; OnFirstTick carries
        /// none.
        /// </summary>
        [PresentationOnly] protected override void OnPhysicsStep() => journal.Add("shown.physics");
        [PresentationOnly] protected override void OnFrame() => journal.Add("shown.frame");
        [PresentationOnly] protected override void OnAfterFrame() => journal.Add("shown.after");
    }

    /// <summary>
    /// At 0.02 seconds a frame, the frames compared in full below hold one physics step each.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) Setup() => (TestHosts.Headless(frameTime: 0.02f), new List<string>());

    /// <summary>
    /// Journal and label are set before runtime.Add, because adding an active object calls OnCreate
    /// and OnActivate at once. Set later, those two entries would go to another list and carry no
    /// label.
    /// </summary>
    private static Recorder Add(GameRuntime runtime, List<string> journal, string label, SceneObject? parent = null)
    {
        var obj = new SceneObject(label);
        var r = obj.AddComponent<Recorder>();
        r.journal = journal;
        r.label = label;
        runtime.Add(obj, parent);
        return r;
    }

    [Theory]
    [InlineData(true, new[] { "a.physics", "a.frame", "a.after", "a.gui" })]
    [InlineData(false, new[] { "a.physics", "shown.physics", "a.frame", "shown.frame", "a.after", "shown.after", "a.gui" })]
    public void MomentsThatOnlyDrawOrSoundRunLastInTheirPhaseAndNeverHeadless(bool headless, string[] expected)
    {
        var (host, journal) = Setup();
        host.Runtime.Headless = headless;
        // Activated first, yet called after the component that takes part in the game.
        host.Runtime.CreateObject("shown").AddComponent<ShownRecorder>().journal = journal;
        Add(host.Runtime, journal, "a");
        host.Step(1);
        // Drops the first frame, which also holds the create, activate and first-tick entries, to
        // compare an ordinary one.
        journal.Clear();

        host.Step(1);

        Assert.Equal(expected, journal);
    }

    [Fact]
    public void MomentsRunInTheDocumentedOrder()
    {
        var (host, journal) = Setup();
        Recorder a = Add(host.Runtime, journal, "a");
        // Both calls happen inside Add, before the host has stepped at all.
        Assert.Equal(new[] { "a.create", "a.activate" }, journal);
        journal.Clear();

        host.Step(1);
        Assert.Equal(new[] { "a.first", "a.physics", "a.frame", "a.after", "a.gui" }, journal);

        journal.Clear();
        // Takes effect within the call, whereas Destroy waits for the end of the frame.
        host.Runtime.DestroyNow(a.sceneObject);
        Assert.Equal(new[] { "a.deactivate", "a.destroyed" }, journal);
        Assert.True(a.IsDestroyed);
        Assert.Null(host.Runtime.Find("a"));
    }

    [Fact]
    public void ComponentAddedDuringAFrameStartsAtTheNextPhase()
    {
        var (host, journal) = Setup();
        Recorder spawner = Add(host.Runtime, journal, "spawner");
        spawner.onFrame = s =>
        {
            // Without this check each frame would add another object.
            if (s.Time.FrameCount != 2) return;
            Add(s.Runtime, journal, "late");
        };
        host.Step(2);
        int added = journal.IndexOf("late.create");
        // The spawner's own entries come first, so a valid index is above 0; IndexOf gives -1 if
        // nothing was added.
        Assert.True(added > 0);
        // Created and activated at once, first tick before its first after-frame, and no frame call this frame.
        Assert.Equal(new[] { "late.create", "late.activate", "late.first", "spawner.after", "late.after" },
            journal.Skip(added).Where(e => !e.EndsWith("gui")).ToArray());
        journal.Clear();
        host.Step(1);
        Assert.Contains("late.frame", journal);
        Assert.Contains("late.physics", journal);
    }

    [Fact]
    public void AComponentThatOnlyDrawsAddedDuringAFrameHasItsFirstTickBeforeItsFirstFrame()
    {
        var (host, journal) = Setup();
        // Marked calls are left out while headless, so shown.frame could not appear without this.
        host.Runtime.Headless = false;
        Recorder spawner = Add(host.Runtime, journal, "spawner");
        // As a car spawned by a network message: made while the frame's game work runs, before the drawing work.
        spawner.onFrame = s =>
        {
            if (s.Time.FrameCount == 2) s.Runtime.CreateObject("late").AddComponent<ShownRecorder>().journal = journal;
        };
        // The object is made in frame 2; the third step gives it a whole frame of its own.
        host.Step(3);
        int first = journal.IndexOf("shown.first");
        Assert.True(first > 0);
        Assert.DoesNotContain("shown.frame", journal.Take(first));
        Assert.Contains("shown.frame", journal.Skip(first));
    }

    [Fact]
    public void InactiveObjectsDeferCreationAndDisabledComponentsGetNoMoments()
    {
        var (host, journal) = Setup();
        var parent = host.Runtime.CreateObject("parent");
        parent.SetActive(false);
        // Under an inactive parent even OnCreate waits, and Find does not return the child until
        // the parent is active.
        Recorder r = Add(host.Runtime, journal, "child", parent);
        SceneObject child = r.sceneObject;
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.Null(host.Runtime.Find("child"));

        parent.SetActive(true);
        Assert.Equal(new[] { "child.create", "child.activate" }, journal);
        journal.Clear();
        // Disabled before its first tick, the component gets no calls in the next step, the first
        // tick included. That tick is put off, not lost: it comes once the component is enabled
        // again.
        r.Enabled = false;
        host.Step(1);
        Assert.Equal(new[] { "child.deactivate" }, journal);
        r.Enabled = true;
        host.Step(1);
        Assert.Contains("child.first", journal);
        Assert.Contains("child.frame", journal);
    }

    [Fact]
    public void DestroyDuringAFrameTakesEffectAtTheEndOfIt()
    {
        var (host, journal) = Setup();
        Recorder victim = Add(host.Runtime, journal, "victim");
        Recorder killer = Add(host.Runtime, journal, "killer");
        // The victim was added first, so its frame call is over by now, but its after-frame call
        // is still to come. That later call shows that the destruction waits.
        killer.onFrame = k => { if (k.Time.FrameCount == 2) k.Destroy(victim.sceneObject); };
        host.Step(2);
        // Still alive for the rest of frame 2, gone afterwards.
        int destroyed = journal.IndexOf("victim.destroyed");
        // A destruction that never came would give -1 and fail here too.
        Assert.True(destroyed > journal.LastIndexOf("victim.after"));
        Assert.True(victim.IsDestroyed);
        journal.Clear();
        host.Step(1);
        Assert.DoesNotContain(journal, e => e.StartsWith("victim"));
    }

    [Fact]
    public void DelayedDestroyWaitsScaledSeconds()
    {
        var (host, journal) = Setup();
        Recorder r = Add(host.Runtime, journal, "r");
        host.Runtime.Destroy(r.sceneObject, 0.5f);
        // Twenty frames of 0.02 make 0.4 of the 0.5 seconds. The fifty frames at time scale 0 add
        // nothing, and six more bring the total to 0.52.
        host.Step(20);
        Assert.False(r.IsDestroyed);
        host.Runtime.Time.TimeScale = 0f;
        host.Step(50);
        Assert.False(r.IsDestroyed);
        host.Runtime.Time.TimeScale = 1f;
        host.Step(6);
        Assert.True(r.IsDestroyed);
    }

    [Fact]
    public void ActivatingATreeCreatesEveryComponentBeforeActivatingAny()
    {
        var (host, journal) = Setup();
        var template = new SceneObject("car");
        var body = new SceneObject("body");
        body.transform.SetParent(template.transform);
        var a = template.AddComponent<Recorder>();
        a.label = "root";
        a.journal = journal;
        var b = body.AddComponent<Recorder>();
        b.label = "body";
        b.journal = journal;
        host.Runtime.Add(template);
        // Creation goes through the whole tree, parent before child, before any activation, so an
        // OnActivate can count on each component of the tree having been created.
        Assert.Equal(new[] { "root.create", "body.create", "root.activate", "body.activate" }, journal);
    }

    [Fact]
    public void ADetachedComponentKeepsItsStateAndComesBackActivatedButNotCreatedAgain()
    {
        var (host, journal) = Setup();
        Recorder r = Add(host.Runtime, journal, "r");
        host.Step(1);
        // If this sequence outlived the detachment, "r.sequence" would turn up in the journal
        // during the two steps below.
        r.StartSequence(r.NoteEveryFrame());
        SceneObject first = r.sceneObject;
        journal.Clear();

        first.DetachComponent(r);
        host.Step(2);
        // Deactivated, its sequence dropped, and nothing more: it was not destroyed.
        Assert.Equal(new[] { "r.deactivate" }, journal);
        Assert.False(r.IsAttached);
        Assert.Null(first.GetComponent<Recorder>());
        // The component has left this object, so destroying the object must not destroy it.
        host.Runtime.DestroyNow(first);
        Assert.False(r.IsDestroyed);

        SceneObject second = host.Runtime.CreateObject("second");
        journal.Clear();
        Assert.Same(r, second.AddComponent(r));
        host.Step(1);
        // No create or first entry, as both calls were made on the first object, and no sequence
        // entry, as coming back does not restart the dropped sequence.
        Assert.Equal(new[] { "r.activate", "r.physics", "r.frame", "r.after", "r.gui" }, journal);
        Assert.Same(second, r.sceneObject);
        Assert.Equal("r", r.label);
    }

    [Fact]
    public void AComponentOnNoObjectCanBeAddedButNotOneStillAttachedOrDestroyed()
    {
        var (host, journal) = Setup();
        Recorder r = Add(host.Runtime, journal, "r");
        SceneObject other = host.Runtime.CreateObject("other");
        journal.Clear();
        // An instance made with new gets the same create and activate calls on being added. Its
        // journal and label have to be set beforehand to catch them.
        other.AddComponent(new Recorder { journal = journal, label = "made ahead" });
        Assert.Equal(new[] { "made ahead.create", "made ahead.activate" }, journal);

        // A component still on an object is refused, not moved, so it must be detached first.
        // Asking an object to detach a component it does not hold is a wrong argument, hence the
        // other exception type.
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(r));
        Assert.Throws<ArgumentException>(() => other.DetachComponent(r));

        // A destruction asked for before the component was detached still happens, at the end of the frame.
        host.Runtime.Destroy(r);
        r.sceneObject.DetachComponent(r);
        host.Step(1);
        Assert.True(r.IsDestroyed);
        // Being on no object is not enough: once destroyed, a component cannot be added again.
        Assert.Throws<InvalidOperationException>(() => other.AddComponent(r));
    }
}
