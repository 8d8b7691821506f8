/*
 * Checks the ready-made events, delays, activators, spawner and scene reloader against a running
 * test engine. Make builds any of them by type, and EventsOf and ActionsOf collect what a piece
 * offers, in the order that gives each entry its index. Most tests then fire an action by index
 * through Invoke or InvokeWithComponent, which attach it to a fresh event, so the binding path is
 * tested along with the action. Timing tests move the engine by frames or seconds and compare what
 * was logged. Each test gets its own engine, disposed afterwards.
 */
using System.Numerics;
using System.Reflection;
using Tetherfall.Platform.Core;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework;
using Zandel.Framework.GenericEventSystem;
using Zandel.Framework.GenericEventSystem.Extensions;
using Zandel.Framework.Spawning;

namespace Tetherfall.Tests.Framework;

public sealed class ReadyMadeTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Records are created on their own, while a component needs a host, so it is added to a new
    /// object named after its type.
    /// </summary>
    private static EngineObject Make(Type type)
        => typeof(AssetRecord).IsAssignableFrom(type) ? AssetRecord.Create(type) : new SceneObject(type.Name).AddComponent(type);

    /// <summary>
    /// The piece adds its events to the wrapped list, so a position in the result is the event's
    /// index. The cast throws for a type that offers no events.
    /// </summary>
    private static List<BaseEvent> EventsOf(object o)
    {
        var list = new List<BaseEvent>();
        ((IMultipleEvent)o).AddEvents(new EventList(list));
        return list;
    }

    private static List<BaseAction> ActionsOf(object o)
    {
        var list = new List<BaseAction>();
        ((IMultipleEventHandler)o).AddActions(new ActionList(list));
        return list;
    }

    /// <summary>
    /// The order matters: indices 0 to 4 in this string are the ones ActivationCases uses, for
    /// example 3 for ToggleSelfActivation.
    /// </summary>
    private const string Activations = "Activate() Deactivate() ChangeActivation(Boolean) ToggleSelfActivation() ToggleHierarchyActivation()";

    /// <summary>
    /// Each row holds a type, its event members and its action signatures, both separated by spaces
    /// and in index order. An empty string means the type must not implement the matching interface
    /// at all.
    /// </summary>
    public static TheoryData<Type, string, string> Offers() => new()
    {
        { typeof(RouseEvent), "OnRouse", "" },
        { typeof(StartEvent), "OnStart", "" },
        { typeof(UpdateEvent), "OnUpdate", "" },
        { typeof(AssetEvent), "Event", "RaiseEvent()" },
        { typeof(OneTimeListEvent), "Event", "RaiseEvent()" },
        { typeof(BoolEvent), "Event", "RaiseEvent(Boolean)" },
        { typeof(DelayEvent), "OnAfterDelay", "StartDelay()" },
        { typeof(RandomDelayEvent), "OnAfterDelay", "StartDelay()" },
        { typeof(RepeatingDelayEvent), "OnAfterInitialDelay OnAfterRepeatingDelay", "StartDelay() StopDelay()" },
        { typeof(SceneObjectActivator), "", Activations },
        { typeof(SceneObjectActivatorField), "", Activations },
        { typeof(SceneObjectActivatorArg), "", "Activate(Component) Deactivate(Component) ChangeActivation(Component, Boolean) ToggleSelfActivation(Component) ToggleHierarchyActivation(Component)" },
        { typeof(SceneReloader), "", "ReloadScene()" },
        { typeof(SpawnAction), "", "SpawnObject(Vector2) SpawnObject()" },
        { typeof(MultipleActivator), "", "Activate(Boolean) Activate() Deactivate()" },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void EachReadyMadePieceOffersItsEventsAndActionsInIndexOrder(Type type, string events, string actions)
    {
        var o = Make(type);
        if (events.Length == 0)
        {
            Assert.False(o is IMultipleEvent);
        }
        else
        {
            // Each name is looked up as a public field first and as a property second, then read
            // from this instance, so the loop below can compare the event objects themselves.
            var expected = events.Split(' ').Select(name => (BaseEvent)(type.GetField(name)?.GetValue(o) ?? type.GetProperty(name)!.GetValue(o))!).ToArray();
            var offered = EventsOf(o);
            Assert.Equal(expected.Length, offered.Count);
            for (var i = 0; i < expected.Length; i++)
            {
                Assert.Same(expected[i], offered[i]);
            }
        }

        if (actions.Length == 0)
        {
            Assert.False(o is IMultipleEventHandler);
            return;
        }

        // Renders each action as its name and argument types, such as ChangeActivation(Component,
        // Boolean); an action with no ArgTypes gets empty brackets. The joined text checks count,
        // order and signatures at once.
        var names = ActionsOf(o).Select(a => $"{a.ActionName}({string.Join(", ", a.ArgTypes?.Select(t => t.Name) ?? Array.Empty<string>())})");
        Assert.Equal(actions, string.Join(" ", names));
    }

    [Fact]
    public void CreationStartAndFrameEventsFireAtTheirMoments()
    {
        var obj = new SceneObject("Events");
        // Kept inactive while the listeners are attached; otherwise the creation event could be
        // raised before anything listens.
        obj.SetActive(false);
        var rouse = obj.AddComponent<RouseEvent>();
        var start = obj.AddComponent<StartEvent>();
        var update = obj.AddComponent<UpdateEvent>();
        var log = new List<string>();
        rouse.OnRouse.AddListener(() => log.Add("rouse " + Time.FrameCount));
        start.OnStart.AddListener(() => log.Add("start " + Time.FrameCount));
        update.OnUpdate.AddListener(() => log.Add("update " + Time.FrameCount));

        obj.SetActive(true);
        // Activation raised the creation event in frame 0. These steps run frames 1 and 2: start
        // comes once, in frame 1 and before the first update. The component is then disabled, so
        // frame 3 adds nothing.
        engine.Step(2);
        update.Enabled = false;
        engine.Step();

        Assert.Equal(new[] { "rouse 0", "start 1", "update 1", "update 2" }, log);
    }

    [Fact]
    public void ADelayRaisesAfterItsTimeInGameOrRealTimeAndSurvivesItsComponent()
    {
        var game = new SceneObject("Game delay").AddComponent<DelayEvent>();
        var real = new SceneObject("Real delay").AddComponent<DelayEvent>();
        real.IgnoreTimeScale = true;
        var raised = new List<string>();
        game.OnAfterDelay.AddListener(() => raised.Add("game"));
        real.OnAfterDelay.AddListener(() => raised.Add("real"));

        Invoke(ActionsOf(game)[0]);
        real.StartDelay();
        // Both delays are already running when game time stops, so only the one that ignores the
        // time scale can finish within the 1.05 seconds.
        Time.TimeScale = 0f;
        engine.StepSeconds(1.05f);
        Assert.Equal(new[] { "real" }, raised);

        // Game time stood still: the game-time delay still has its whole second to go, even without its component.
        Time.TimeScale = 1f;
        EngineObject.Destroy(game.SceneObject);
        engine.StepSeconds(0.9f);
        Assert.Equal(new[] { "real" }, raised);
        // Together with the 0.9 seconds before, 1.05 seconds of game time have now passed, just
        // over the delay of one second.
        engine.StepSeconds(0.15f);
        Assert.Equal(new[] { "real", "game" }, raised);
    }

    [Fact]
    public void ARandomDelayStartedTwiceDrawsTwoDelaysAndRaisesTwice()
    {
        var delay = new SceneObject("Random").AddComponent<RandomDelayEvent>();
        delay.SetRange(0.2f, 2f);
        var frames = new List<int>();
        delay.OnAfterDelay.AddListener(() => frames.Add(Time.FrameCount));

        delay.StartDelay();
        // The second start does not replace the first; both delays run side by side and each
        // raises the event.
        delay.StartDelay();
        engine.StepSeconds(2.1f);

        Assert.Equal(2, frames.Count);
        Assert.NotEqual(frames[0], frames[1]);
        // A second is 60 frames, so 0.2 seconds is frame 12 and 2 seconds is frame 120; the upper
        // bound allows one frame more.
        Assert.All(frames, f => Assert.InRange(f, 12, 121));
    }

    [Fact]
    public void ARepeatingDelayRaisesAfterTheFirstPeriodThenEveryPeriodAndCatchesUpAfterALongFrame()
    {
        var repeat = new SceneObject("Repeat").AddComponent<RepeatingDelayEvent>();
        var log = new List<string>();
        repeat.OnAfterInitialDelay.AddListener(() => log.Add($"initial {Time.FrameCount}"));
        repeat.OnAfterRepeatingDelay.AddListener(() => log.Add($"repeat {Time.FrameCount}"));

        // Start runs in frame 1, so the first period ends at frame 61 and the next at 121.
        engine.Step(121);
        Assert.Equal(new[] { "initial 61", "repeat 121" }, log);

        log.Clear();
        Time.TimeScale = 1f;
        // Raised so that the 3.5 second frame below is not cut down to a smaller step.
        engine.Engine.Time.MaximumDeltaTime = 10f;
        // This is frame 122, and it makes three periods due at once. Only one is raised per frame,
        // so they come out in frames 122, 123 and 124; frame 125 adds none, as the remaining half
        // second is not a full period.
        engine.Engine.Frame(3.5f);
        engine.Step(3);
        Assert.Equal(new[] { "repeat 122", "repeat 123", "repeat 124" }, log);

        repeat.StopDelay();
        // Two seconds pass without a raise, which shows that StopDelay ended the repetition.
        engine.Step(120);
        Assert.Equal(3, log.Count);

        // A restart after the first period goes on with repeating periods, counted from the restart.
        repeat.StartDelay();
        // 58 frames fall just short of one second, and the 4 after them pass it. The check avoids
        // an exact frame number and looks only at which event came.
        engine.Step(58);
        Assert.Equal(3, log.Count);
        engine.Step(4);
        Assert.Equal(4, log.Count);
        Assert.StartsWith("repeat", log.Last());
    }

    /// <summary>
    /// Toggling flips the target's own flag even under an inactive parent: in row (4, true, false,
    /// false) the target is already inactive in the hierarchy, yet its own flag still goes from
    /// true to false. Index 2 is left out because it needs a flag, which the plain event used here
    /// cannot supply.
    /// </summary>
    public static TheoryData<int, bool, bool, bool> ActivationCases() => new()
    {
        // action index, object active, parent active, object active afterwards
        { 0, false, true, true },
        { 1, true, true, false },
        { 3, true, true, false },
        { 3, false, true, true },
        { 3, true, false, false },
        { 4, true, true, false },
        { 4, true, false, false },
        { 4, false, false, true },
    };

    [Theory]
    [MemberData(nameof(ActivationCases))]
    public void ActivatorsSwitchTheirTargetByActionIndex(int index, bool active, bool parentActive, bool expected)
    {
        var parent = new SceneObject("Parent");
        var target = new SceneObject("Target");
        target.Transform.SetParent(parent.Transform, false);

        var own = target.AddComponent<SceneObjectActivator>();
        var field = new SceneObject("Field").AddComponent<SceneObjectActivatorField>();
        field.AttachedSceneObject = target;
        var arg = AssetRecord.Create<SceneObjectActivatorArg>();
        // Any component on the target would do: the argument-taking activator acts on the object
        // that the passed component belongs to.
        var marker = target.AddComponent<RouseEvent>();

        foreach (var run in new Action[]
        {
            () => Invoke(ActionsOf(own)[index]),
            () => Invoke(ActionsOf(field)[index]),
            () => InvokeWithComponent(ActionsOf(arg)[index], marker),
        })
        {
            // All three activators share one target, so both flags are set again before each run;
            // otherwise a toggle would start from the previous result.
            parent.SetActive(parentActive);
            target.SetActive(active);
            run();
            Assert.Equal(expected, target.ActiveSelf);
        }
    }

    [Fact]
    public void ChangeActivationPassesItsFlagAndAMissingTargetDoesNothing()
    {
        var field = new SceneObject("Field").AddComponent<SceneObjectActivatorField>();
        var e = new CustomEvent<bool>();
        e.AddListener(ActionsOf(field)[2]);
        // No target is set yet, so this call must pass quietly; the error log is checked at the
        // end.
        e.Invoke(true);

        var target = new SceneObject("Target");
        // The listener was attached before this assignment, so the activator must look up its
        // target at call time.
        field.AttachedSceneObject = target;
        e.Invoke(false);
        Assert.False(target.ActiveSelf);
        e.Invoke(true);
        Assert.True(target.ActiveSelf);

        AssetRecord.Create<SceneObjectActivatorArg>().Deactivate(null);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// Goes through an event instead of calling the action directly, so the action must also accept
    /// being bound to an event without arguments.
    /// </summary>
    private static void Invoke(BaseAction action)
    {
        var e = new CustomEvent();
        e.AddListener(action);
        e.Invoke();
    }

    /// <summary>
    /// The event carries an extra bool. Actions that take only a component still bind to it and use
    /// just the first argument.
    /// </summary>
    private static void InvokeWithComponent(BaseAction action, Component component)
    {
        var e = new CustomEvent<Component, bool>();
        e.AddListener(action);
        e.Invoke(component, true);
    }

    private sealed class CountedAction : OneTimeListEvent.OneTimeAction
    {
        private readonly List<string> log;
        private readonly string name;

        public CountedAction(List<string> log, string name)
        {
            this.log = log;
            this.name = name;
        }

        public override void DoAction() => log.Add(name);
    }

    [Fact]
    public void OneTimeActionsRunOnceAfterTheListenersLastAttachedFirstAndKeepTheRecordLoadedUntilThen()
    {
        var ev = AssetRecord.Create<OneTimeListEvent>();
        var log = new List<string>();
        ev.Event.AddListener(() => log.Add("listener"));
        ev.AddOneTimeAction(new CountedAction(log, "first"), false);
        // A null action is ignored together with its true flag: the record's flags stay None and
        // nothing is added to the count.
        ev.AddOneTimeAction(null, true);
        Assert.Equal(ObjectFlags.None, ev.Flags);
        // Passing true marks the record KeepLoaded while the action waits; the first action passed
        // false and left the flags alone.
        ev.AddOneTimeAction(new CountedAction(log, "second"), true);
        Assert.Equal(ObjectFlags.KeepLoaded, ev.Flags);

        Invoke(ActionsOf(ev)[0]);
        // The first raise ran the listener, then second, then first, and emptied the list. This
        // one reaches only the listener, which gives the fourth log entry.
        ev.Raise();

        Assert.Equal(new[] { "listener", "second", "first", "listener" }, log);
        Assert.Equal(ObjectFlags.None, ev.Flags);
        Assert.Equal(0, ev.OneTimeActionCount);
    }

    private sealed class LoudAssetEvent : AssetEvent
    {
        public int Raised;

        /// <summary>
        /// Counts the raise before passing it on, which shows whether the offered action calls the
        /// overridden method.
        /// </summary>
        protected override void RaiseEvent()
        {
            Raised++;
            base.RaiseEvent();
        }
    }

    [Fact]
    public void AssetEventActionsReachADerivedRaiseAndRecordsUndoTheirBindingsWhenUnloaded()
    {
        var loud = AssetRecord.Create<LoudAssetEvent>();
        var flag = AssetRecord.Create<BoolEvent>();
        var heard = new List<bool>();
        flag.Event.AddListener(heard.Add);

        var source = new SceneObject("Source").AddComponent<BindingSource>();
        var obj = new SceneObject("Wiring");
        // Inactive until Registers is filled, because the bindings are made when the object is
        // activated.
        obj.SetActive(false);
        var wiring = obj.AddComponent<RouseeEventRegisteror>();
        // Each entry names the handler, its action index, the event source and its event index.
        // The first ties the source's Plain event to loud's RaiseEvent(); the second tries to feed
        // flag's RaiseEvent(Boolean) from loud's plain event.
        wiring.Registers = new[] { new RegisterData(loud, 0, source, 0), new RegisterData(flag, 0, loud, 0) };
        obj.SetActive(true);

        // A plain event cannot feed a (bool) action: the second binding is refused, the first holds.
        Assert.Equal(2, engine.Log.Errors.Count());
        source.Plain.Invoke();
        Assert.Equal(1, loud.Raised);

        // Disabling the record removes the binding made for it, so the next Plain event leaves the
        // count at 1.
        engine.Engine.Assets.Disable(loud);
        source.Plain.Invoke();
        Assert.Equal(1, loud.Raised);

        var e = new CustomEvent<bool>();
        e.AddListener(ActionsOf(flag)[0]);
        e.Invoke(true);
        // The single entry also shows that the earlier raise of loud never reached flag through
        // the refused binding.
        Assert.Equal(new[] { true }, heard);
    }

    [Fact]
    public void TheSceneReloaderLoadsTheActiveSceneAgain()
    {
        var made = 0;
        // The callback runs each time Level is built, so made counts its loads.
        engine.Engine.Scenes.SetBuildList(new[] { new BuildEntry("Other", ""), new BuildEntry("Level", "", _ => made++) });
        var first = engine.Engine.Scenes.LoadSceneImmediate("Level");
        var reloader = AssetRecord.Create<SceneReloader>();

        Invoke(ActionsOf(reloader)[0]);
        // The reload is only requested here; the scene is built again during the next step.
        Assert.Equal(1, made);
        engine.Step();

        Assert.Equal(2, made);
        Assert.Equal("Level", engine.Engine.Scenes.ActiveScene.Name);
        // The name is unchanged, so the new handle is what proves that this is a fresh scene, and
        // the scene count of 1 shows that the first was unloaded.
        Assert.NotEqual(first.Handle, engine.Engine.Scenes.ActiveScene.Handle);
        Assert.Equal(1, engine.Engine.Scenes.SceneCount);
    }

    [Fact]
    public void TheSpawnerCopiesItsTemplateAtAPointOrAtItselfWithTheTemplatesRotation()
    {
        var template = new SceneObject("Crate");
        template.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        var holder = new SceneObject("Holder");
        holder.SetActive(false);
        var parent = new SceneObject("Spawner parent");
        var spawner = new SceneObject("Spawner").AddComponent<SpawnAction>();
        spawner.Transform.SetParent(parent.Transform, false);
        spawner.Transform.Position = new Vector3(5f, 6f, 7f);
        spawner.Spawnee = template;

        var at = new CustomEvent<Vector2, int>();
        at.AddListener(ActionsOf(spawner)[0]);
        // The action uses only the Vector2 and ignores the int; the copy lands at (1, 2, 0), with
        // z set to 0.
        at.Invoke(new Vector2(1f, 2f), 0);
        Invoke(ActionsOf(spawner)[1]);

        // Copies are found by the start of their name, and the template, which shares it, is left
        // out by reference.
        var copies = SceneObject.FindAll<Transform>().Where(t => t.SceneObject.Name.StartsWith("Crate", StringComparison.Ordinal) && !ReferenceEquals(t.SceneObject, template)).ToArray();
        Assert.Equal(2, copies.Length);
        Assert.Contains(copies, t => Vector3.Distance(t.Position, new Vector3(1f, 2f, 0f)) < 1e-5f);
        Assert.Contains(copies, t => Vector3.Distance(t.Position, new Vector3(5f, 6f, 7f)) < 1e-5f);
        Assert.All(copies, t =>
        {
            // Copies are placed at the root even though the spawner itself has a parent.
            Assert.Null(t.Parent);
            Assert.True(Quaternion.Dot(t.Rotation, template.Transform.Rotation) > 0.9999f);
        });

        spawner.Spawnee = null;
        // Nothing is asserted after this: the test passes as long as spawning without a template
        // does not throw.
        spawner.SpawnObject();
    }

    [Fact]
    public void TheGroupActivatorAsksItsMembersInOrderAndSwitchesThemAll()
    {
        var group = new SceneObject("Group").AddComponent<MultipleActivator>();
        // A group with no members counts as activated.
        Assert.True(group.IsActivated);

        var a = new SceneObject("A").AddComponent<ActivatableProbe>();
        var b = new SceneObject("B").AddComponent<ActivatableProbe>();
        var c = new SceneObject("C").AddComponent<ActivatableProbe>();
        group.Activatables = new EngineObject[] { a, null!, b, c };
        b.State = false;
        Assert.False(group.IsActivated);
        // The null entry is skipped and asking stops at the first inactive member: a says yes, b
        // says no, and c is never asked.
        Assert.Equal((1, 1, 0), (a.Asked, b.Asked, c.Asked));

        var actions = ActionsOf(group);
        Invoke(actions[1]);
        Assert.True(group.IsActivated);
        Invoke(actions[2]);
        Assert.True(!a.State && !b.State && !c.State);

        var e = new CustomEvent<bool>();
        e.AddListener(actions[0]);
        e.Invoke(true);
        Assert.True(a.State && b.State && c.State);
    }

    [Fact]
    public void HandlersCallTheirDestroyCallbacksWithThemselvesWhenDestroyed()
    {
        foreach (var type in new[] { typeof(DelayEvent), typeof(RepeatingDelayEvent), typeof(SceneObjectActivator), typeof(SpawnAction), typeof(MultipleActivator), typeof(SceneObjectActivatorArg), typeof(BoolEvent) })
        {
            var o = Make(type);
            var handler = (IMultipleEventHandler)o;
            var got = new List<IMultipleEventHandler>();
            handler.AddOnDestroy(got.Add);
            // Added twice and removed once, so at least one callback must remain. Each got.Add
            // creates a new delegate, but delegates with the same target and method are equal,
            // which lets the removal find a match.
            handler.AddOnDestroy(got.Add);
            handler.RemoveOnDestroy(got.Add);
            // A component is destroyed through its host object, a record directly.
            EngineObject.DestroyImmediate(o is Component comp ? comp.SceneObject : o);
            Assert.True(got.Count >= 1, type.Name);
            Assert.All(got, h => Assert.Same(o, h));
        }
    }
}
