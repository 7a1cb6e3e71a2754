/*
 * Checks how messages sent by method name travel through a tree of scene objects: to one object,
 * up through its parents or down through its children. Tree builds a fresh car, body and wheel
 * with a Receiver on each, and the receivers note what reached them, so a test sends messages and
 * then compares the three lists.
 */
using KwRacer.Engine.Diagnostics;
using KwRacer.Engine.Hosting;
using KwRacer.Engine.Objects;

namespace KwRacer.Engine.Tests;

public class MessageTests
{
    private sealed class Receiver : Component
    {
        public readonly List<string> got = new();
        public void AdjustAIWaypointSpeedFactor(float factor) => got.Add($"{sceneObject.name}:{factor}");
        public void UpdateMaterialColors() => got.Add($"{sceneObject.name}:colours");

        /// <summary>Sends a message of its own before it records its argument.</summary>
        public void Relay(string word)
        {
            // Sending before recording is the point: an argument kept in shared storage would be
            // overwritten by the parent's longer word before this object notes its own.
            transform.Parent?.sceneObject.SendMessage(nameof(Relay), word + "!");
            got.Add($"{sceneObject.name}:{word}");
        }
    }

    private static (GameRuntime runtime, Receiver root, Receiver middle, Receiver leaf) Tree()
    {
        var runtime = new GameRuntime();
        runtime.Faults.Rethrow = true;
        SceneObject car = runtime.CreateObject("car");
        SceneObject body = runtime.CreateObject("body", car);
        SceneObject wheel = runtime.CreateObject("wheel", body);
        return (runtime, car.AddComponent<Receiver>(), body.AddComponent<Receiver>(), wheel.AddComponent<Receiver>());
    }

    [Fact]
    public void MessagesReachSelfParentsOrChildren()
    {
        var (_, root, middle, leaf) = Tree();
        middle.SendMessage("AdjustAIWaypointSpeedFactor", 0.5f);
        // Going upwards starts with the sender itself, so wheel, body and car all record 2.
        leaf.sceneObject.SendMessageUpwards("AdjustAIWaypointSpeedFactor", 2f);
        root.sceneObject.BroadcastMessage("UpdateMaterialColors");
        Assert.Equal(new[] { "car:2", "car:colours" }, root.got);
        Assert.Equal(new[] { "body:0.5", "body:2", "body:colours" }, middle.got);
        Assert.Equal(new[] { "wheel:2", "wheel:colours" }, leaf.got);
    }

    [Fact]
    public void AMessageSentFromInsideAnotherLeavesTheOuterArgumentAlone()
    {
        var (_, root, middle, leaf) = Tree();
        // The wheel passes "go!" to the body, which passes "go!!" to the car; the car has no
        // parent, so the chain ends there.
        leaf.SendMessage(nameof(Receiver.Relay), "go");
        leaf.SendMessage(nameof(Receiver.Relay), "again");
        Assert.Equal(new[] { "wheel:go", "wheel:again" }, leaf.got);
        Assert.Equal(new[] { "body:go!", "body:again!" }, middle.got);
        Assert.Equal(new[] { "car:go!!", "car:again!!" }, root.got);
    }

    [Fact]
    public void InactiveObjectsGetNoMessagesAndAMissingReceiverIsLoggedOnlyWhenRequired()
    {
        var (_, root, middle, leaf) = Tree();
        // Only the body is switched off, yet the wheel below it must fall silent too.
        middle.sceneObject.SetActive(false);
        root.sceneObject.BroadcastMessage("UpdateMaterialColors");
        Assert.Empty(leaf.got);

        var errors = new List<string>();
        // Keeps only lines with this test's message name, as the log is shared and may carry
        // others.
        void Capture(LogLevel level, string line) { if (line.Contains("NobodyListens")) errors.Add(line); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // outlive a failed test.
        Log.LineWritten += Capture;
        try
        {
            root.sceneObject.SendMessage("NobodyListens", null, requireReceiver: false);
            root.sceneObject.SendMessage("NobodyListens");
        }
        finally { Log.LineWritten -= Capture; }
        Assert.Equal(new[] { "SendMessage NobodyListens has no receiver!" }, errors);
    }
}
