/*
 * Follows the destroy state of a parent, its child and the child's component from a destroy
 * request to the end of the frame. One engine steps twice: after the first step the child's
 * component is alive, and during the second a driver component asks for the destroy and samples
 * the states. Recorder components write down what they see inside OnDestroy, and a bystander shows
 * that the request stays within the subtree.
 */
using Porthole.TestSupport;
namespace Porthole.Engine.Tests;

/// <summary>One destroy state per object, which a component takes from its object and an object from its ancestors.</summary>
public sealed class DestroyStateTests
{
    private readonly GameEngine _engine = new(new ManualClock());

    private sealed class Recorder : Component
    {
        public List<string> Seen { get; } = [];

        public GameObject? Child { get; set; }

        /// <summary>
        /// Formats the states at the moment of the call, because the same properties read Destroyed
        /// once the step is over.
        /// </summary>
        protected override void OnDestroy() =>
            Seen.Add($"{DestroyState} {GameObject.DestroyState} child={Child?.DestroyState}");
    }

    [Fact]
    public void A_destroy_asked_for_a_parent_is_pending_for_its_subtree_until_the_frame_ends_and_its_steps_see_destroying()
    {
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.Transform.SetParent(parent.Transform);
        var onChild = child.AddComponent<Recorder>();
        var onParent = parent.AddComponent<Recorder>();
        onParent.Child = child;
        onChild.Child = child;
        var bystander = new GameObject("Bystander").AddComponent<Recorder>();

        _engine.Step();
        Assert.Equal(DestroyState.Alive, onChild.DestroyState);

        var duringFrame = new List<DestroyState>();
        // The driver stands outside the destroyed subtree and samples straight after asking, while
        // the objects still read Pending.
        new GameObject("Driver").AddComponent<Probe>().OnUpdate = _ =>
        {
            EngineObject.Destroy(parent);
            duringFrame.AddRange([parent.DestroyState, child.DestroyState, onChild.DestroyState, bystander.DestroyState]);
        };
        _engine.Step();

        Assert.Equal([DestroyState.Pending, DestroyState.Pending, DestroyState.Pending, DestroyState.Alive], duringFrame);

        Assert.Equal(
            (DestroyState.Destroyed, DestroyState.Destroyed, DestroyState.Destroyed, DestroyState.Alive),
            (parent.DestroyState, child.DestroyState, onChild.DestroyState, bystander.DestroyState));
        // Both recorders watch the child, so it must still read Destroying in whichever OnDestroy
        // comes second. A single entry also proves that the callback ran once.
        Assert.Equal(["Destroying Destroying child=Destroying"], onParent.Seen);
        Assert.Equal(["Destroying Destroying child=Destroying"], onChild.Seen);
        Assert.True(onChild.IsDestroyed);
    }
}
