/*
 * Checks the animator with the game's own door and character controllers and with controllers made
 * on the spot. Tests set parameters or call Play and CrossFade, step the engine, and then read the
 * state name or the transforms the clips drive. Figure builds a rig of empty objects for the
 * character clips. Where a test steps for a fixed time, its numbers depend on the lengths and
 * thresholds stored in the content, so changing those records can break it.
 */
using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a fresh engine, and
    /// Dispose ends it.
    /// </summary>
    private readonly TestEngine t = new(RepoPaths.Content);

    public void Dispose() => t.Dispose();

    private AnimatorController Load(string name) => t.Engine.Content.LoadRecord<AnimatorController>($"animation/{name}.record.json");

    /// <summary>
    /// Builds a root with the body parts as direct children. The animator finds parts by path, so
    /// these names have to match the ones in the controller's clips.
    /// </summary>
    private static SceneObject Figure(out Animator animator, AnimatorController controller, bool enabled = true)
    {
        var root = new SceneObject("Figure");
        foreach (var part in new[] { "Body", "Head", "LeftArm", "RightArm", "LeftLeg", "RightLeg" })
        {
            new SceneObject(part).Transform.SetParent(root.Transform, false);
        }

        // The look-at test puts its target at this same height, so the head only has to turn
        // sideways.
        root.Transform.Find("Head")!.LocalPosition = new Vector3(0, 2.35f, 0);
        animator = root.AddComponent<Animator>();
        animator.controller = controller;
        animator.headPath = "Head";
        animator.Enabled = enabled;
        return root;
    }

    /// <summary>
    /// In degrees from 0 to 360, so a turn of -90 reads as 270.
    /// </summary>
    private static float Yaw(Transform tr) => Euler.ToEuler(tr.LocalRotation).Y;

    [Fact]
    public void ADoorOpensWhenItsAnimatorIsSwitchedOnAndClosesOnItsTrigger()
    {
        var door = new SceneObject("door");
        var hinge = new SceneObject("Hinge");
        hinge.Transform.SetParent(door.Transform, false);
        var animator = door.AddComponent<Animator>();
        animator.controller = Load("Door");
        animator.Enabled = false;

        t.StepSeconds(1f);
        // A second passes while the animator is off, and the door must not have begun to open.
        Assert.Equal(0f, Yaw(hinge.Transform), 3);

        animator.Enabled = true;
        t.StepSeconds(0.3f);
        Assert.True(animator.IsInState("Open"));
        // The door swings away from whoever opens it: towards -90 degrees, reported as 270.
        Assert.InRange(Yaw(hinge.Transform), 280f, 340f);
        t.StepSeconds(1f);
        Assert.Equal(270f, Yaw(hinge.Transform), 1);

        animator.SetTrigger("close");
        t.StepSeconds(1f);
        Assert.True(animator.IsInState("Closed"));
        Assert.Equal(0f, Yaw(hinge.Transform), 1);

        // A disabled animator holds its pose.
        animator.SetTrigger("open");
        // The trigger is set first, so there is a pending reason to open. The hinge staying at 0
        // shows that being disabled, and not a lack of input, holds it.
        animator.Enabled = false;
        t.StepSeconds(1f);
        Assert.Equal(0f, Yaw(hinge.Transform), 1);
    }

    /// <summary>
    /// A bool value is set as a bool parameter. Any other value means a trigger, and the text
    /// itself is not read. Parameter and state names can differ, as with Running and Run.
    /// </summary>
    public static TheoryData<string, object, string> Moves => new()
    {
        { "Walk", true, "Walk" },
        { "Running", true, "Run" },
        { "Cheer", "trigger", "Cheer" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void ParametersLeadFromIdleToTheirState(string parameter, object value, string state)
    {
        Figure(out var animator, Load("Character"));
        // The first step brings the controller into its starting state; the parameter is set only
        // after that.
        t.Step();
        Assert.True(animator.IsInState("Idle"));

        if (value is bool b)
        {
            animator.SetBool(parameter, b);
        }
        else
        {
            animator.SetTrigger(parameter);
        }

        t.Step();
        // During a transition the current state is already the one being entered, so the name
        // changes at once while the blend still runs.
        Assert.Equal(state, animator.CurrentStateName);
        Assert.True(animator.IsInTransition);
        t.StepSeconds(0.3f);
        Assert.False(animator.IsInTransition);
    }

    [Fact]
    public void SpeedRunsAWalkerAndACheerReturnsToIdleAtItsEnd()
    {
        var figure = Figure(out var animator, Load("Character"));
        animator.SetBool("Walk", true);
        t.Step(2);
        animator.SetFloat("Speed", 0.4f);
        t.Step(2);
        // Read together with the check for Run below, this puts the content's speed threshold
        // somewhere between 0.4 and 0.9.
        Assert.True(animator.IsInState("Walk"));
        animator.SetFloat("Speed", 0.9f);
        t.Step();
        Assert.True(animator.IsInState("Run"));

        // The legs swing while running.
        t.StepSeconds(0.4f);
        var leg = figure.Transform.Find("LeftLeg")!;
        // The angle away from no rotation, in degrees, which is positive whichever way the leg has
        // swung.
        var swing1 = Euler.Angle(leg.LocalRotation, Quaternion.Identity);
        Assert.True(swing1 > 5f, $"leg at {swing1} degrees");

        animator.SetFloat("Speed", 0f);
        animator.SetBool("Walk", false);
        t.StepSeconds(0.5f);
        Assert.True(animator.IsInState("Idle"));

        // Idle does not move the legs: they return to where they started.
        Assert.True(Euler.Angle(leg.LocalRotation, Quaternion.Identity) < 0.5f);

        animator.SetTrigger("Cheer");
        t.Step();
        Assert.True(animator.IsInState("Cheer"));
        t.StepSeconds(1.1f);
        // Still cheering after 1.1 seconds but back in Idle 0.2 seconds later, so the state ends
        // with its clip and without another parameter.
        Assert.True(animator.IsInState("Cheer"));
        t.StepSeconds(0.2f);
        Assert.True(animator.IsInState("Idle"));
        // Taking the transition uses the trigger up. If it stayed set, Idle would lead straight
        // back into the cheer.
        Assert.False(animator.GetBool("Cheer"));
    }

    [Fact]
    public void UnknownParametersAndStatesAreReportedNotThrown()
    {
        Figure(out var animator, Load("Character"));
        animator.SetBool("Fly", true);
        animator.Play("Swim");
        t.Step();
        Assert.True(animator.IsInState("Idle"));
        // The log must name the unknown parameter in quotes, so that a typing mistake can be
        // traced.
        Assert.Contains(t.Log.Warnings, w => w.Contains("'Fly'"));
        Assert.Contains(t.Log.Warnings, w => w.Contains("'Swim'"));
    }

    [Fact]
    public void TheHeadLooksAtItsTargetAfterThePoseWithinItsLimit()
    {
        var figure = Figure(out var animator, Load("Character"));
        var head = figure.Transform.Find("Head")!;
        var target = new SceneObject("Player");
        // Equally far to the side and ahead, so the head has to turn 45 degrees.
        target.Transform.Position = new Vector3(3, 2.35f, 3);
        // The handler reads the target's position at each call, so moving the target later is
        // enough to change where the head looks.
        animator.PoseComputed += a =>
        {
            a.SetLookAtWeight(1f);
            a.SetLookAtPosition(target.Transform.Position);
        };
        t.Step(3);

        var toTarget = Vector3.Normalize(target.Transform.Position - head.Position);
        // A dot product over 0.999 means the head is within about 2.6 degrees of the target.
        Assert.True(Vector3.Dot(head.Forward, toTarget) > 0.999f);

        // Straight behind is past the limit: the head turns as far as the limit allows.
        target.Transform.Position = new Vector3(0, 2.35f, -5);
        t.Step();
        // The unturned figure faces +Z, so this is the whole turn in degrees. The clamp is needed
        // because rounding can push the dot product just past 1, where Acos gives NaN.
        var turned = MathF.Acos(Math.Clamp(Vector3.Dot(head.Forward, Vector3.UnitZ), -1f, 1f)) * GameMath.Rad2Deg;
        Assert.Equal(animator.headTurnLimit, turned, 0);
    }

    [Fact]
    public void BrokenControllersAreErrorsOfTheirFile()
    {
        // The random part of the name keeps test runs that overlap out of each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "tf-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "animation"));
        try
        {
            File.WriteAllText(Path.Combine(dir, "build.json"), "{ \"scenes\": [] }");
            // Holds four separate mistakes: an unknown default state, clip, target state and
            // parameter. The one exception must name all four, so loading may not stop at the
            // first.
            File.WriteAllText(Path.Combine(dir, "animation", "Bad.record.json"), """
                { "type": "AnimatorController", "defaultState": "Nowhere",
                  "states": [ { "name": "A", "clip": "Missing" } ],
                  "transitions": [ { "from": "A", "to": "B", "conditions": [ { "parameter": "go" } ] } ] }
                """);
            using var other = new TestEngine(dir);
            var e = Assert.ThrowsAny<Exception>(() => other.Engine.Content.LoadRecord<AnimatorController>("animation/Bad.record.json"));
            foreach (var part in new[] { "Nowhere", "Missing", "'B'", "'go'" })
            {
                Assert.Contains(part, e.Message);
            }

            // Makes this test's own engine current again before the second one is disposed at the
            // end of the try block, which in turn comes before its directory is deleted.
            t.Engine.MakeCurrent();
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ACrossFadeBlendsThePosesAndPlayJumps()
    {
        var c = AssetRecord.Create<AnimatorController>();
        // Both clips raise the box from 0 to 2 over two seconds and differ only in X, 0 against
        // 10. X therefore shows how far the blend has got, and Y the time within the clip.
        foreach (var (name, x) in new[] { ("Left", 0f), ("Right", 10f) })
        {
            var clip = new AnimationClip { name = name, length = 2f };
            var track = new AnimationTrack { path = "Box", property = AnimationProperty.Position };
            track.keys.Add(new AnimationKeyframe(0f, new Vector3(x, 0, 0)));
            track.keys.Add(new AnimationKeyframe(2f, new Vector3(x, 2, 0)));
            clip.tracks.Add(track);
            c.clips.Add(clip);
            c.states.Add(new AnimatorState { name = name, clip = name });
        }

        var root = new SceneObject("Rig");
        var box = new SceneObject("Box").Transform;
        box.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.controller = c;
        t.Step();
        // No default state was set, so the animator starts in the first one added.
        Assert.True(animator.IsInState("Left"));

        animator.CrossFade("Right", 1f);
        t.StepSeconds(0.5f);
        Assert.True(animator.IsInTransition);
        // Halfway through a one-second fade the mix of 0 and 10 is about 5; the range leaves room
        // for a step more or less.
        Assert.InRange(box.LocalPosition.X, 4.5f, 5.5f);
        t.StepSeconds(0.6f);
        Assert.False(animator.IsInTransition);
        Assert.Equal(10f, box.LocalPosition.X, 4);

        // A clip that does not loop holds its last key; Play jumps straight to a point of a state.
        t.StepSeconds(2f);
        // Right has now run for about 3.1 seconds, well past its length of 2.
        Assert.Equal(2f, box.LocalPosition.Y, 4);
        animator.Play("Left", 0.5f);
        // Read without a step in between, so Play must write the pose itself. Half of a two-second
        // clip is second 1, where Y is 1, and X is 0 with nothing left of Right.
        Assert.Equal(new Vector3(0, 1, 0), box.LocalPosition);
        Assert.Equal(0.5f, animator.NormalizedTime, 4);
    }
}
