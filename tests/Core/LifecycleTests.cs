/*
 * Checks when a behaviour's hooks run and in what order, along with message sending, delayed
 * destruction and object finds. The tests drive a private engine frame by frame and compare what
 * Recorder components wrote to one static journal. Creation and enable hooks run inside
 * AddComponent or SetActive, while start, updates and pending destruction wait for a frame. Where
 * a test clears the journal therefore decides which entries its next comparison sees.
 */
using System.Collections;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Core;

public class LifecycleTests : IDisposable
{
    private readonly TestEngine t = new();

    /// <summary>
    /// The journal is static and outlives a test, while xUnit builds a new instance of this class
    /// per test; clearing it here keeps entries of earlier tests out of the exact comparisons.
    /// </summary>
    public LifecycleTests() => Recorder.Journal.Clear();

    public void Dispose() => t.Dispose();

    private sealed class Phases : Recorder
    {
        protected internal override void Start()
        {
            // The base call writes the "start" entry that the frame order check expects.
            base.Start();
            StartRoutine(Loop());
        }

        /// <summary>
        /// The first run, begun in Start, only reaches the null wait and writes nothing. From the
        /// next frame on, it writes "routine" between update and late update, then "endOfFrame"
        /// after late update.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                Journal.Add($"{Label}.routine");
                yield return WaitForEndOfFrame.Instance;
                Journal.Add($"{Label}.endOfFrame");
            }
        }
    }

    [Fact]
    public void OneFrameRunsHooksInFrameOrder()
    {
        var o = new SceneObject("a");
        o.AddComponent<Phases>().Label = "a";
        // Both hooks ran inside AddComponent, before the label was assigned, so they carry the
        // default "r".
        Assert.Equal(new[] { "r.create", "r.enable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        // 0.02 s frames so that exactly one fixed step runs each frame.
        t.Engine.Frame(0.02f);
        // No routine entry yet: Start began the routine in this frame and its null wait holds it
        // until the next one.
        Assert.Equal(new[] { "a.start", "a.fixed", "a.update", "a.late" }, Recorder.Journal);
        Recorder.Journal.Clear();

        t.Engine.Frame(0.02f);
        Assert.Equal(new[] { "a.fixed", "a.update", "a.routine", "a.late", "a.endOfFrame" }, Recorder.Journal);
    }

    [Fact]
    public void ComponentMadeDuringAFrameStartsNextFrameAndInactiveObjectsGetNoCalls()
    {
        var spawner = new SceneObject("spawner").AddComponent<SpawnOnUpdate>();
        var hidden = new SceneObject("hidden");
        // Switched off before the component is added, so that even the creation and enable hooks
        // are held back.
        hidden.SetActive(false);
        hidden.AddComponent<Recorder>().Label = "hidden";

        t.Step();

        // The spawned recorder gets its label after creation, so its first hooks are logged as "r".
        Assert.Equal(new[] { "r.create", "r.enable" }, Recorder.Journal);
        Recorder.Journal.Clear();

        t.Step();
        // Fixed steps are filtered out so the check does not depend on how many a step runs, and
        // Take(2) cuts off the hooks after the first update.
        Assert.Equal(new[] { "child.start", "child.update" }, Recorder.Journal.Where(j => j.StartsWith("child") && j != "child.fixed").Take(2));
        Assert.DoesNotContain(Recorder.Journal, j => j.StartsWith("hidden"));

        // Activation runs creation and enable first, then start on the next frame.
        Recorder.Journal.Clear();
        hidden.SetActive(true);
        Assert.Equal(new[] { "hidden.create", "hidden.enable" }, Recorder.Journal);
        t.Step();
        // Entries 0 and 1 are the create and enable checked above, so index 2 is the first thing
        // this step writes, ahead of the child's hooks.
        Assert.Equal("hidden.start", Recorder.Journal[2]);
        Assert.True(spawner.Alive());
    }

    private sealed class SpawnOnUpdate : Behaviour
    {
        /// <summary>
        /// Limits the spawning to the first update; without it each frame would add another child
        /// and more entries to the journal.
        /// </summary>
        private bool done;

        protected internal override void Update()
        {
            if (!done)
            {
                done = true;
                new SceneObject("child").AddComponent<Recorder>().Label = "child";
            }
        }
    }

    [Fact]
    public void StartWaitsUntilADisabledBehaviourIsEnabled()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Disabled after creation and enable have run but before the first frame, so only the
        // start is still owed.
        r.Enabled = false;
        t.Step(3);
        Assert.DoesNotContain("r.start", Recorder.Journal);

        // Waiting disabled, it is not carried in the pending-start list from frame to frame.
        Assert.Equal((0, 0), (t.Engine.Lifecycle.PendingStartCount, t.Engine.Lifecycle.PendingStartEntries));

        // Switched off and on again between two frames, it still starts once.
        r.Enabled = true;
        r.Enabled = false;
        r.Enabled = true;
        // Two switch-ons before a frame must leave one pending start, not two.
        Assert.Equal(1, t.Engine.Lifecycle.PendingStartCount);
        t.Step(2);
        Assert.Equal(1, Recorder.Journal.Count(j => j == "r.start"));
        // The three enables are the one at creation and the two switch-ons, and the two disables
        // lie between them. Start follows once, and then update and late for each of the two
        // frames.
        Assert.Equal(new[] { "r.create", "r.enable", "r.disable", "r.enable", "r.disable", "r.enable", "r.start", "r.update", "r.late", "r.update", "r.late" }, Recorder.Journal.Where(j => j != "r.fixed"));
        Assert.Equal((0, 0), (t.Engine.Lifecycle.PendingStartCount, t.Engine.Lifecycle.PendingStartEntries));
    }

    [Fact]
    public void DestroyingAnObjectDisablesThenDestroysAtTheEndOfTheFrame()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Recorder>().Label = "p";
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Label = "c";
        t.Step();
        Recorder.Journal.Clear();

        // Destroy only marks the object: it is still whole and no hook has run when the call
        // returns.
        EngineObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);
        Assert.Empty(Recorder.Journal);
        t.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        // The marked objects still get the update and late update of their last frame. Then both
        // are disabled, parent first, before either is destroyed, so a disable hook still finds
        // the whole tree undestroyed.
        Assert.Equal(new[] { "p.update", "c.update", "p.late", "c.late", "p.disable", "c.disable", "p.destroy", "c.destroy" }, Recorder.Journal.Where(j => !j.EndsWith(".fixed")));
        Assert.Null(SceneObject.Find("p"));
    }

    [Fact]
    public void DelayedDestructionWaitsForGameTime()
    {
        var o = new SceneObject("timed");
        EngineObject.Destroy(o, 0.5f);
        t.StepSeconds(0.45f);
        Assert.False(o.IsDestroyed);
        // Game time is now about 0.45 + 0.1 = 0.55 s, past the 0.5 s delay.
        t.StepSeconds(0.1f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void AnExceptionInOneBehaviourIsLoggedAndOthersStillRun()
    {
        new SceneObject("bad").AddComponent<Throws>();
        new SceneObject("good").AddComponent<Recorder>().Label = "good";
        // The exception must not leave Step, or the test would end here; it is looked for in the
        // engine's error log instead.
        t.Step(2);
        Assert.Contains("good.update", Recorder.Journal);
        Assert.Contains(t.Log.Errors, e => e.Contains("boom"));
    }

    private sealed class Throws : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void SendMessageReachesComponentsAndGoesUpwardsThroughParents()
    {
        var root = new SceneObject("root");
        var hitRoot = root.AddComponent<Hit>();
        var leaf = new SceneObject("leaf");
        leaf.Transform.SetParent(root.Transform);
        var hitLeaf = leaf.AddComponent<Hit>();

        // Upwards starts with the object's own components, so leaf and root each gain 3.
        leaf.SendMessageUpwards("TakeHit", 3);
        Assert.Equal(3, hitLeaf.Total);
        Assert.Equal(3, hitRoot.Total);

        // A plain send stays on its object: root goes from 3 to 5 and the leaf below it keeps 3.
        root.SendMessage("TakeHit", 2);
        Assert.Equal(5, hitRoot.Total);
        Assert.Equal(3, hitLeaf.Total);
        // The result tells whether a receiver was found; a name that no component has gives false,
        // not an exception.
        Assert.False(root.SendMessage("NoSuchMethod"));
    }

    private sealed class Hit : Behaviour
    {
        public int Total;

        /// <summary>
        /// Reached through its name as a string, private or not, so renaming it breaks the sends
        /// above without a compile error.
        /// </summary>
        private void TakeHit(int amount) => Total += amount;
    }

    [Fact]
    public void FindsByNamePathTagAndTypeOnlyAmongActiveObjectsUnlessAsked()
    {
        var a = new SceneObject("Enemy") { Tag = "Enemy" };
        var b = new SceneObject("Enemy") { Tag = "Enemy" };
        var head = new SceneObject("Head");
        head.Transform.SetParent(a.Transform);
        head.AddComponent<Recorder>();
        // Leaves one active object of the two that share the name and tag, so the single results
        // below show that the inactive one is skipped.
        b.SetActive(false);

        Assert.Same(head, SceneObject.Find("Enemy/Head"));
        Assert.Single(SceneObject.FindAllWithTag("Enemy"));
        Assert.Single(SceneObject.FindAll<Recorder>());
        // Head itself stays switched on but becomes inactive through its parent, which is enough
        // to hide it from the finds that do not ask for inactive objects.
        a.SetActive(false);
        Assert.Null(SceneObject.FindFirst<Recorder>());
        Assert.NotNull(SceneObject.FindFirst<Recorder>(includeInactive: true));
        Assert.Null(SceneObject.Find("Head"));
    }
}
