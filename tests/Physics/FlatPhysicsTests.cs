/*
 * Checks the contact reports of 2D colliders: a falling body must report touching and leaving, and
 * two colliders without bodies must report nothing. FlatRecorder turns the callbacks into an
 * ordered list of strings, so a test can compare both the order and the number of events at once.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Physics;
using Tetherfall.Tests.Support;
using Xunit;

namespace Tetherfall.Tests.Physics;

public sealed class FlatPhysicsTests
{
    private sealed class FlatRecorder : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// The latest enter only; an exit leaves it as it was.
        /// </summary>
        public Collision2D? Last;

        protected internal override void OnCollisionEnter2D(Collision2D collision)
        {
            Events.Add("Enter:" + collision.Collider.Name);
            Last = collision;
        }

        protected internal override void OnCollisionExit2D(Collision2D collision) => Events.Add("Exit:" + collision.Collider.Name);
    }

    [Fact]
    public void FallingFlatBodyReportsTouchingAndLeavingAGround()
    {
        using var te = new TestEngine();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var groundLog = ground.AddComponent<FlatRecorder>();
        var coin = new SceneObject("Coin");
        coin.Transform.Position = new Vector3(0f, 3f, 0f);
        coin.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var body = coin.AddComponent<Rigidbody2D>();
        var coinLog = coin.AddComponent<FlatRecorder>();

        // Stops at the first event, so the lists compared next hold the enter and nothing later.
        te.StepUntil(() => coinLog.Events.Count > 0, 120);
        Assert.Equal(new[] { "Enter:Ground" }, coinLog.Events);
        Assert.Equal(new[] { "Enter:Coin" }, groundLog.Events);
        Assert.Same(body, groundLog.Last!.Rigidbody);
        // The coin's lower edge falls from 2.75 to the ground's top at 0.5. Over 2.25 m, gravity
        // near 9.81 gives about 6.6 m/s, and the sign is negative as seen from the ground.
        Assert.True(groundLog.Last.RelativeVelocity.Y < -5f, "the coin came down fast");

        // Flat bodies do not push: the coin falls on through and leaves.
        te.StepSeconds(1f);
        Assert.Equal(new[] { "Enter:Ground", "Exit:Ground" }, coinLog.Events);
    }

    [Fact]
    public void TwoStaticFlatCollidersNeverReport()
    {
        using var te = new TestEngine();
        var a = new SceneObject("A");
        // Both boxes stay at the default position, so they overlap from the start; what is missing
        // is a Rigidbody2D on either.
        a.AddComponent<BoxCollider2D>();
        var log = a.AddComponent<FlatRecorder>();
        var b = new SceneObject("B");
        b.AddComponent<BoxCollider2D>();
        te.StepSeconds(0.2f);
        Assert.Empty(log.Events);
    }
}
