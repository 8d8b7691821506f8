/*
 * Checks the hierarchy that cuttable parts keep among themselves, apart from the scene's own
 * parents, on a small body of four parts. Detach marks a part and what hangs below it as waiting,
 * and a frame later OnDetach reports the new holder, whether the part was cut, its siblings and
 * its index. The joints follow from that announcement, so the tests call Detach, step the engine
 * and only then read the outcome. Body records the announcements in Told together with the frame
 * they came in.
 */
using Slicing;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Sword;

/// <summary>The virtual hierarchy of cuttable parts: detachments, their announcement a frame later, and joints.</summary>
public sealed class SplitTransformTests
{
    /// <summary>A torso holding two arms, the first arm a hand; every part with a body, the limbs jointed to their holder.</summary>
    private sealed class Body : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor's body, so the engine exists by the time
        /// the first scene object is made.
        /// </summary>
        public readonly TestEngine T = new();
        /// <summary>
        /// All four are siblings under one root in the scene; only the virtual children say that
        /// the hand belongs to the first arm.
        /// </summary>
        public readonly NonSplittableTransform Torso, ArmA, ArmB, Hand;
        public readonly List<(string Part, SplitTransform? Parent, bool Cut, int Count, int Index, int Frame)> Told = new();

        public Body(bool detachChildrenJoints = false)
        {
            var root = new SceneObject("Enemy");
            // Kept inactive while it is built, so that the joints, virtual children and detacher
            // flags are all in place when the parts are switched on together at the end.
            root.SetActive(false);
            Torso = Part("Torso", root.Transform, null);
            ArmA = Part("ArmA", root.Transform, Torso);
            ArmB = Part("ArmB", root.Transform, Torso);
            Hand = Part("Hand", root.Transform, ArmA);
            // Only the downward lists are filled here. Parent is left for the parts to work out,
            // which the first test relies on.
            Torso.m_VirtualChildren.AddRange(new[] { ArmA, ArmB });
            ArmA.m_VirtualChildren.Add(Hand);
            foreach (var p in new[] { Torso, ArmA, ArmB, Hand })
            {
                p.GetComponent<SplitJointDetacher>()!.m_DetachChildrenJoints = detachChildrenJoints;
                var name = p.Name;
                // Stores the number of siblings and not the list, so later changes to the list
                // cannot alter what was recorded.
                p.OnDetach += (parent, cut, adjacents, index) => Told.Add((name, parent, cut, adjacents.Count, index, Time.FrameCount));
            }

            root.SetActive(true);
        }

        /// <summary>
        /// The holder has to be built before what hangs on it, because the joint connects to the
        /// holder's body. The torso has no holder and so gets no joint.
        /// </summary>
        private static NonSplittableTransform Part(string name, Transform parent, SplitTransform? holder)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent);
            o.AddComponent<Rigidbody>().UseGravity = false;
            o.AddComponent<SphereCollider>();
            if (holder is not null)
            {
                o.AddComponent<BallJoint>().ConnectedBody = holder.GetComponent<Rigidbody>();
            }

            o.AddComponent<SplitJointDetacher>();
            return o.AddComponent<NonSplittableTransform>();
        }

        public Joint? JointOf(SplitTransform part) => part.GetComponent<Joint>();

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void CreationHangsEveryVirtualChildOnItsHolder()
    {
        using var b = new Body();
        Assert.Null(b.Torso.Parent);
        Assert.Same(b.Torso, b.ArmA.Parent);
        Assert.Same(b.Torso, b.ArmB.Parent);
        Assert.Same(b.ArmA, b.Hand.Parent);
    }

    [Fact]
    public void ADetachmentReachesTheWholeSubtreeAndIsToldOneFrameLaterWithEachPartsOwnSiblings()
    {
        using var b = new Body();
        var pieces = new List<SplitTransform> { b.ArmA };
        var frame = Time.FrameCount;
        // The arguments are the new holder, whether the part itself was cut, the pieces of that
        // cut and this part's place among them.
        b.ArmA.Detach(b.Torso, true, pieces, 0);
        // The hand was never passed to Detach; it waits because the call on its arm goes down to
        // it.
        Assert.True(b.ArmA.IsWaitingForDetach && b.Hand.IsWaitingForDetach);
        Assert.False(b.ArmB.IsWaitingForDetach);
        Assert.Empty(b.Told);

        b.T.Step();
        // The hand is told its own situation and not the arm's: still held by ArmA, not cut, the
        // only child there and so index 0 of 1. The records are sorted by name, so the order of
        // telling is not checked.
        Assert.Equal(
            new[] { ("ArmA", (SplitTransform?)b.Torso, true, 1, 0), ("Hand", b.ArmA, false, 1, 0) },
            b.Told.Select(t => (t.Part, t.Parent, t.Cut, t.Count, t.Index)).OrderBy(t => t.Part));
        Assert.All(b.Told, t => Assert.Equal(frame + 1, t.Frame));

        // A cut piece still hung on its holder stays attached; what it carried is loose.
        Assert.False(b.ArmA.IsDetached);
        Assert.True(b.Hand.IsDetached);
        Assert.False(b.ArmA.IsWaitingForDetach);
    }

    [Fact]
    public void TwoDetachmentsInOneFrameAreToldOnceWithTheLastValues()
    {
        using var b = new Body();
        var all = new List<SplitTransform> { b.ArmA, b.ArmB };
        // ArmB carries nothing, so each record in Told must be about ArmB itself.
        b.ArmB.Detach(b.Torso, false, all, 1);
        b.ArmB.Detach(null, true, all, 1);
        // The second step would bring out a second announcement if the two calls were not merged.
        b.T.Step(2);

        var told = Assert.Single(b.Told);
        Assert.Equal(("ArmB", (SplitTransform?)null, true, 2, 1), (told.Part, told.Parent, told.Cut, told.Count, told.Index));
        Assert.True(b.ArmB.IsDetached, "a cut piece with no holder is loose");

        // The guarded form refuses a second cut while one is waiting, and anything while a loosening waits.
        b.Hand.Detach(b.ArmA, true, new List<SplitTransform> { b.Hand }, 0);
        b.Hand.DetachFromParent(null, true, new List<SplitTransform>(), 0);
        b.ArmA.Detach(b.Torso, false, all, 0);
        b.Hand.DetachFromParent(null, false, new List<SplitTransform>(), 0);
        // Both guarded calls pass null as the holder, yet the hand keeps its arm.
        Assert.Same(b.ArmA, b.Hand.Parent);
    }

    /// <summary>
    /// The last two arguments are part names separated by spaces. The torso is in neither list
    /// because it never had a joint.
    /// </summary>
    [Theory]
    // A cut piece drops its own joint and its children's; a loose grandchild hangs on its holder again.
    [InlineData("Torso", false, "ArmA ArmB", "Hand")]
    [InlineData("ArmA", false, "ArmA Hand", "ArmB")]
    // Asked to, a cut piece drops every joint of its subtree.
    [InlineData("Torso", true, "ArmA ArmB Hand", "")]
    public void ACutPieceDropsItsJointsAndALooseChildHangsOnItsHolder(string cut, bool detachChildrenJoints, string dropped, string kept)
    {
        using var b = new Body(detachChildrenJoints);
        var parts = new[] { b.Torso, b.ArmA, b.ArmB, b.Hand }.ToDictionary(p => p.Name);
        // The part is cut and left without a holder, as the only piece of its cut.
        parts[cut].Detach(null, true, new List<SplitTransform> { parts[cut] }, 0);
        b.T.Step(2);

        foreach (var name in dropped.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(b.JointOf(parts[name]) is null, $"{name} lost its joint");
        }

        foreach (var name in kept.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var part = parts[name];
            // Having a joint is not enough: it must connect to the body of the part's present
            // holder.
            Assert.Same(part.Parent!.GetComponent<Rigidbody>(), b.JointOf(part)!.ConnectedBody);
        }
    }
}
