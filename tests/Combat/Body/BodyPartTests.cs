/*
 * Covers four parts of a body's behaviour: switching a ragdoll on and off, hanging a loose piece
 * on the body part its probe finds, choosing a face picture, and shrinking an object away. The
 * tests build their scenes by hand from small objects, and Part supplies the physics bodies for
 * the first two. Each test owns its engine and steps it before checking, because physics and timed
 * effects advance only with the steps.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Imaging;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Combat.Body;

/// <summary>The ragdoll switch, broken-off body pieces, faces and the shrink-away.</summary>
public sealed class BodyPartTests
{
    /// <summary>
    /// Builds a cube with a body and a collider. The parent is set before the position, so the
    /// given point is a world position even below a moved parent.
    /// </summary>
    private static (Rigidbody Body, BoxCollider Box) Part(string name, Vector3 at, Transform? parent = null, int layer = 0, float size = 0.2f)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        return (o.AddComponent<Rigidbody>(), o.AddComponent<BoxCollider>());
    }

    [Fact]
    public void ARagdollStartsOffAndSwitchesEveryPartOnAndOffAgain()
    {
        using var t = new TestEngine();
        var root = new SceneObject("Hostage");
        root.Transform.Position = new Vector3(0, 5, 0);
        var parts = new[] { Part("Hips", new Vector3(0, 5, 0), root.Transform), Part("Head", new Vector3(0, 6, 0), root.Transform) };
        var rest = Part("Loose", new Vector3(5, 5, 0));
        var ragdoll = root.AddComponent<Ragdoll>();
        t.Step(2);

        // A part that is on is moved by physics and has its collider in the world; a part that is
        // off is kinematic and its collider is disabled and out of the world. All three are
        // checked because they must change together.
        void Expect(bool on)
        {
            foreach (var (body, box) in parts)
            {
                Assert.Equal(!on, body.IsKinematic);
                Assert.Equal(on, box.Enabled);
                Assert.Equal(on, box.IsInWorld);
            }
        }

        Expect(on: false);
        // Still at its starting height after two steps, so gravity did not act on it before the
        // switch.
        Assert.Equal(5f, parts[0].Body.Position.Y, 3);

        ragdoll.ActivateRagdoll();
        t.StepSeconds(0.5f);
        Expect(on: true);
        Assert.True(parts[0].Body.Position.Y < 4.5f, "a switched-on ragdoll falls");

        ragdoll.DisableRagdoll();
        t.Step(2);
        Expect(on: false);

        // Only what lies below the ragdoll belongs to it.
        Assert.False(rest.Body.IsKinematic);
        Assert.True(rest.Box.Enabled);
    }

    public enum Probe
    {
        Hit,
        WrongLayer,
        TooFar,
        WorldAxisInsteadOfOwn,
    }

    /// <summary>
    /// Only Hit meets all the conditions. The other cases each break one: the target is on layer 0
    /// instead of 3, lies beyond the probe's reach, or sits below the piece in world space instead
    /// of along the piece's own turned axis.
    /// </summary>
    [Theory]
    [InlineData(Probe.Hit)]
    [InlineData(Probe.WrongLayer)]
    [InlineData(Probe.TooFar)]
    [InlineData(Probe.WorldAxisInsteadOfOwn)]
    public void APieceHangsOnTheBodyPartItsProbeMeetsOrDropsItsHinge(Probe probe)
    {
        using var t = new TestEngine();
        var start = Part("Arm", Vector3.Zero, layer: 3);
        start.Body.UseGravity = false;
        var piece = start.Body.SceneObject;

        // Turned a quarter about Z, the piece's own down points along world +X.
        piece.Transform.EulerAngles = new Vector3(0, 0, 90);
        var hinge = piece.AddComponent<HingeJoint>();
        var holder = piece.AddComponent<BodyPartHolder>();
        holder.m_RaycastMultiplier = new Vector3(0, -1, 0);
        holder.m_HingeJoint = hinge;

        // A body part whose near face is 0.2 (or 0.4) away; the far probe runs 0.3.
        var gap = probe == Probe.TooFar ? 0.4f : 0.2f;
        var toward = probe == Probe.WorldAxisInsteadOfOwn ? -Vector3.UnitY : Vector3.UnitX;
        // The extra 0.1 is half the target's width. For a gap of 0.2 the centre is at 0.3 and the
        // near face at 0.2, within the 0.3 probe; for 0.4 the face is out of reach.
        var target = Part("Upper Arm", toward * (gap + 0.1f), layer: probe == Probe.WrongLayer ? 0 : 3);
        target.Body.IsKinematic = true;
        t.Step(2);

        holder.CheckConnection();
        // The piece gets a two-digit ending whether or not the probe finds anything, so code that
        // looks a piece up by its old name will miss it afterwards.
        Assert.Matches(new Regex("^Arm [0-9][0-9]$"), piece.Name);
        t.Step();

        if (probe == Probe.Hit)
        {
            Assert.Same(target.Body.Transform, piece.Transform.Parent);
            Assert.True(piece.Transform.Position.Length() < 1e-3f, "the piece stays where it broke off");
            Assert.False(hinge.IsDestroyed);
            Assert.Same(target.Body, hinge.ConnectedBody);
            Assert.True(hinge.IsBuilt);

            // Disconnecting must take the piece out from under the body part it was hung on.
            holder.Disconnect();
            Assert.Null(piece.Transform.Parent);
        }
        else
        {
            Assert.Null(piece.Transform.Parent);
            Assert.True(hinge.IsDestroyed);
        }
    }

    [Fact]
    public void AFaceShowsAPictureOfTheAskedExpressionAndIgnoresAnUnknownOne()
    {
        using var t = new TestEngine();
        var o = new SceneObject("Face");
        var renderer = o.AddComponent<SpriteRenderer>();
        var face = o.AddComponent<Face>();
        // The outer index has to match the numeric value of the expression, because the check
        // below looks up the allowed pictures with a cast to int.
        var sets = new Sprite[6][];
        for (var e = 0; e < 6; e++)
        {
            sets[e] = new[] { Picture($"{e}a"), Picture($"{e}b"), Picture($"{e}c") };
        }

        (face._angerSprites, face._happinessSprites, face._fearSprites) = (sets[0], sets[1], sets[2]);
        (face._surpriseSprites, face._disgustSprites, face._sadnessSprites) = (sets[3], sets[4], sets[5]);

        foreach (var expression in Enum.GetValues<Face.Expression>())
        {
            var seen = new HashSet<Sprite>();
            for (var i = 0; i < 20; i++)
            {
                face.SetExpression(expression);
                Assert.Contains(renderer.Sprite, sets[(int)expression]);
                seen.Add(renderer.Sprite!);
            }

            // Twenty draws from three pictures make a run of one single picture very unlikely if
            // the choice is random.
            Assert.True(seen.Count > 1, $"{expression} always shows the same picture");
        }

        var shown = renderer.Sprite;
        // 6 and -1 lie just outside the valid range of 0 to 5 at either end, and both must leave
        // the current picture alone.
        face.SetExpression((Face.Expression)6);
        face.SetExpression((Face.Expression)(-1));
        Assert.Same(shown, renderer.Sprite);

        // A kind without pictures leaves the face as it is.
        face._fearSprites = Array.Empty<Sprite>();
        face.SetExpression(Face.Expression.Fear);
        Assert.Same(shown, renderer.Sprite);
    }

    private static Sprite Picture(string name) => new(Texture.Solid(Color.White), name: name);

    [Fact]
    public void AnInvisibleObjectShrinksAwayHalfASecondAfterTwoAndAHalfSecondsOfGameTimeEachTimeItIsShown()
    {
        using var t = new TestEngine();
        var o = new SceneObject("Marker");
        o.AddComponent<Invisible>();

        // The shrink runs from 2.5 to 3 seconds. The checks fall at 2.45, still full size; at
        // 2.75, partway; and at 3.05, gone.
        t.StepSeconds(2.45f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        t.StepSeconds(0.3f);
        Assert.InRange(o.Transform.LocalScale.X, 0.05f, 0.95f);
        t.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);

        // Shown again, paused for a while: the wait counts game time only.
        o.SetActive(false);
        // The first run left the scale at zero, so it is restored by hand before the object is
        // shown again.
        o.Transform.LocalScale = Vector3.One;
        o.SetActive(true);
        t.Engine.Time.TimeScale = 0f;
        t.StepSeconds(5f);
        t.Engine.Time.TimeScale = 1f;
        t.StepSeconds(2.45f);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        t.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale);
    }
}
