/*
 * Checks three kinds of scene components that feed the event system: the collision event, the
 * particle emitter and the button events. Each test builds its objects in code, triggers them by
 * physics, by an action or by a click, and then looks at what was raised or changed. The
 * collision, emitter and first button tests also read the lists that AddEvents or AddActions fill.
 */
using System.Numerics;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Interface;
using Tetherfall.Platform.Physics;
using Tetherfall.Platform.Rendering;
using Tetherfall.Platform.Tweens;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.GenericEventSystem.Extensions;
using Zandel.Framework.UI.ActionsAndEvents;

namespace Tetherfall.Tests.Framework;

public sealed class ContactParticleAndButtonEventTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// engine and disposes of it.
    /// </summary>
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    // Conditions on the ground: null for no array, else one entry each: 't' true, 'f' false, '-' none.
    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("f", false)]
    [InlineData("-t", true)]
    [InlineData("-", true)]
    [InlineData("tf", false)]
    [InlineData("ft", false)]
    public void AFlatContactRaisesTheEnterEventOnlyWhenEveryConditionHolds(string? conditions, bool raised)
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        var enter = ground.AddComponent<EnterCollision2DEvent>();
        var probes = new List<ConditionProbe?>();
        // A null string leaves Conditions unassigned, while an empty one assigns an empty array;
        // both must let the event through.
        if (conditions is not null)
        {
            foreach (var c in conditions)
            {
                ConditionProbe? probe = null;
                if (c != '-')
                {
                    probe = new SceneObject("Condition").AddComponent<ConditionProbe>();
                    probe.Value = c == 't';
                }

                probes.Add(probe);
            }

            enter.Conditions = probes.Select(p => (EngineObject?)p).ToArray()!;
        }

        var contacts = new List<Collision2D>();
        enter.OnEnter.AddListener(contacts.Add);
        var coin = new SceneObject("Coin");
        // The ground's top is at y = 0.5 and the coin's radius is 0.25, so the coin drops from 3
        // to 0.75 before touching.
        coin.Transform.Position = new Vector3(0f, 3f, 0f);
        coin.AddComponent<CircleCollider2D>().Radius = 0.25f;
        coin.AddComponent<Rigidbody2D>();

        engine.StepSeconds(1f);

        Assert.Equal(raised ? 1 : 0, contacts.Count);
        if (raised)
        {
            Assert.Equal("Coin", contacts[0].Collider.Name);
        }

        // Once a condition says no, the ones after it are not asked.
        var firstFalse = probes.FindIndex(p => p is { Value: false });
        // Only "ft" has an entry after its first false one: index 0 refuses, so the probe at index
        // 1 must have been asked 0 times.
        if (firstFalse >= 0)
        {
            Assert.All(probes.Skip(firstFalse + 1), p => Assert.Equal(0, p?.Asked ?? 0));
        }

        var events = new List<BaseEvent>();
        enter.AddEvents(new EventList(events));
        Assert.Same(enter.OnEnter, Assert.Single(events));
    }

    private static ParticleSystem Particles(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // The object stays inactive during setup, so the system first comes alive with playOnAwake
        // already off and plays only when told to.
        o.SetActive(false);
        if (parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }

        var ps = o.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.rateOverTime = 100f;
        // Particles live 5 seconds, far longer than the test steps, so none dies of age before the
        // count is read.
        ps.startLifetime = new Vector2(5f, 5f);
        o.SetActive(true);
        return ps;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheEmitterPlaysPausesAndStopsItsSystemsAndTheirChildrenWhenAsked(bool affectChildren, bool clearOnStop)
    {
        var parent = Particles("Sparks");
        var child = Particles("Smoke", parent.Transform);
        var emitter = new SceneObject("Emitter").AddComponent<ParticleEmitter>();
        // The null entry checks that a gap in the list is passed over without an error.
        emitter.Particles = new ParticleSystem?[] { parent, null }!;
        emitter.AffectChildrenParticles = affectChildren;
        emitter.ClearParticlesOnStop = clearOnStop;
        var actions = new List<BaseAction>();
        emitter.AddActions(new ActionList(actions));
        // The order matters below: index 0 plays, 1 pauses and 2 stops.
        Assert.Equal("Play Pause Stop", string.Join(" ", actions.Select(a => a.ActionName)));

        Run(actions[0]);
        Assert.True(parent.IsPlaying);
        Assert.Equal(affectChildren, child.IsPlaying);
        engine.Step(10);
        Assert.True(parent.ParticleCount > 0);

        Run(actions[1]);
        Assert.True(parent.IsPaused);
        Assert.Equal(affectChildren, child.IsPaused);

        // Playing again after the pause means the stop acts on a running system.
        Run(actions[0]);
        Run(actions[2]);
        Assert.False(parent.IsEmitting);
        // No step runs after the stop, so a count of zero can come only from clearing.
        Assert.Equal(clearOnStop, parent.ParticleCount == 0);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// Runs an action by way of a throwaway event. The event logs a listener's exception instead of
    /// passing it on, which is why the emitter test also checks that the error log is empty.
    /// </summary>
    private static void Run(BaseAction action)
    {
        var e = new CustomEvent();
        e.AddListener(action);
        e.Invoke();
    }

    /// <summary>
    /// Assigns the button while the object is inactive, so the event component already has its
    /// button when it becomes active.
    /// </summary>
    private static T ButtonEvent<T>(out Button button) where T : BaseButtonEvent, new()
    {
        var obj = SceneObject.CreateWithRect("Button");
        obj.SetActive(false);
        button = obj.AddComponent<Button>();
        var e = obj.AddComponent<T>();
        e.Button = button;
        obj.SetActive(true);
        return e;
    }

    [Fact]
    public void AButtonEventRaisesOnClicksOnlyWhileItIsEnabled()
    {
        var e = ButtonEvent<NormalButtonEvent>(out var button);
        var clicks = 0;
        e.OnClick.AddListener(() => clicks++);
        var events = new List<BaseEvent>();
        e.AddEvents(new EventList(events));
        Assert.Same(e.OnClick, Assert.Single(events));

        button.Click();
        button.Click();
        Assert.Equal(2, clicks);

        e.Enabled = false;
        button.Click();
        Assert.Equal(2, clicks);

        e.Enabled = true;
        button.Click();
        Assert.Equal(3, clicks);

        // Pointed at another button while live, it hears that one only.
        var other = SceneObject.CreateWithRect("Other").AddComponent<Button>();
        // The count goes from 3 to 4, not 5: the old button's click must no longer arrive once the
        // field is changed.
        e.Button = other;
        button.Click();
        other.Click();
        Assert.Equal(4, clicks);
    }

    [Fact]
    public void AnAnimationButtonEventIgnoresClicksWhileItsAnimationPlays()
    {
        var e = ButtonEvent<AnimationButtonEvent>(out var button);
        var clicks = 0;
        e.OnClick.AddListener(() => clicks++);
        // Without an animation assigned, clicks pass straight through.
        button.Click();
        Assert.Equal(1, clicks);

        var press = button.SceneObject.AddComponent<TweenAnimation>();
        press.animationType = TweenAnimationType.Scale;
        press.endValueV3 = new Vector3(0.9f, 0.9f, 0.9f);
        press.duration = 0.2f;
        press.autoKill = false;
        press.CreateTween();
        e.Animation = press;
        Assert.True(e.IsPlayaing);

        button.Click();
        Assert.Equal(1, clicks);

        // The tween lasts 0.2 seconds, so 0.3 takes it past its end. The click made meanwhile is
        // dropped, not delivered late: the next one brings the count to 2, not 3.
        engine.StepSeconds(0.3f);
        Assert.False(e.IsPlayaing);
        button.Click();
        Assert.Equal(2, clicks);
    }
}
