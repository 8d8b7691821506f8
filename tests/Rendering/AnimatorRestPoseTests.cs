/*
 * Checks what an animator does with a property that the old state moved and the new one does not.
 * A small controller is written to temporary content and loaded: Bob moves Box, Still only touches
 * Other. After the trigger the box must return to its rest pose, and from then on the animator
 * must not write to it.
 */
using System.Numerics;
using Tetherfall.Platform.Animation;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Rendering;

public class AnimatorRestPoseTests
{
    [Fact]
    public void WhatTheCurrentStateLeavesAloneIsRestoredOnceThenLeftToOtherCode()
    {
        using var content = new TempContent();
        content.Build().Write("animation/Bob.record.json", """
            { "type": "AnimatorController", "defaultState": "Bob",
              "parameters": [ { "name": "still", "type": "Trigger" } ],
              "clips": [
                { "name": "Bobbing", "tracks": [ { "path": "Box", "property": "Position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 1, 0] } ] } ] },
                { "name": "Idle", "tracks": [ { "path": "Other", "property": "Scale", "keys": [ { "time": 0, "value": [1, 1, 1] } ] } ] } ],
              "states": [ { "name": "Bob", "clip": "Bobbing" }, { "name": "Still", "clip": "Idle" } ],
              "transitions": [ { "from": "Bob", "to": "Still", "duration": 0, "conditions": [ { "parameter": "still", "mode": "If" } ] } ] }
            """);
        using var t = new TestEngine(content.Root);
        var root = new SceneObject("root");
        // Kept inactive until both children and the controller are in place, so the animator first
        // becomes active with a complete rig and with Box at its rest position of zero.
        root.SetActive(false);
        var box = new SceneObject("Box");
        box.Transform.SetParent(root.Transform, false);
        var other = new SceneObject("Other");
        other.Transform.SetParent(root.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.controller = t.Engine.Content.LoadRecord<AnimatorController>("animation/Bob.record.json");
        root.SetActive(true);

        t.StepSeconds(0.4f);
        // The clip rises from 0 to 1 in half a second, so after 0.4 seconds the box is at about
        // 0.8. It has to be clearly off its rest position, or the restoring below would prove
        // nothing.
        Assert.True(box.Transform.LocalPosition.Y > 0.5f);

        // Leaving the state puts the box back where it rested, once.
        animator.SetTrigger("still");
        t.Step(2);
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);

        // From then on, code that moves the box keeps what it set.
        for (var i = 1; i <= 10; i++)
        {
            // Starts at 1 and changes each time, so the value is never the rest position. An
            // animator that restored again, or held an old value, would be caught in that very
            // frame.
            box.Transform.LocalPosition = new Vector3(0, 0, i);
            t.Step();
            Assert.Equal(new Vector3(0, 0, i), box.Transform.LocalPosition);
        }
    }
}
