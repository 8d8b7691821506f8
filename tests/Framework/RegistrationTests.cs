/*
 * Exercises the components that connect actions of one object to events of another, first from
 * records built in code, then from records stored in scene JSON. In the first class each test gets
 * a fresh engine, source and handler, and a helper activates a registeror whose records are
 * already set. Tests then invoke source events and compare the handler's recorded calls, the
 * listener counts, the number of destroy callbacks and the log. The second class writes a scene
 * into a temporary folder, starts an engine on it, and loads or validates the content.
 */
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Tests.Framework.Fixtures;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Tests.Framework;

public sealed class RegistrationTests : IDisposable
{
    /// <summary>
    /// Positions in the lists the fixtures offer, which is how a record stores its choice. The
    /// source offers three events (0-2) and the handler two actions (0-1); another order or count
    /// there breaks these constants and the expected messages.
    /// </summary>
    private const int Plain = 0;
    private const int IntFloat = 1;
    private const int FloatOnly = 2;
    private const int Poke = 0;
    private const int TakeInt = 1;

    /// <summary>
    /// The initializer runs before the constructor body, so an engine exists when the scene objects
    /// are created. xUnit makes a new instance for each test case, so listeners and log entries
    /// don't carry over.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly BindingSource source;
    private readonly BindingHandler handler;

    public RegistrationTests()
    {
        source = new SceneObject("Source").AddComponent<BindingSource>();
        handler = new SceneObject("Handler").AddComponent<BindingHandler>();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>A registeror on an object that is switched on only after its bindings are set.</summary>
    private T Registeror<T>(bool isActive = true, params RegisterData[] registers)
        where T : EventRegisteror, new()
    {
        var obj = new SceneObject("Wiring");
        // The component is added while the object is inactive, so it can't start up without its
        // records; switching the object on below is what makes it connect.
        obj.SetActive(false);
        var r = obj.AddComponent<T>();
        r.IsActive = isActive;
        r.Registers = registers;
        obj.SetActive(true);
        return r;
    }

    private RegisterData Bind(int actionIndex, int eventIndex) => new(handler, actionIndex, source, eventIndex);

    /// <summary>
    /// Each record makes one listener and one destroy callback on the handler, hence 2. Those
    /// callbacks are what clears the listeners when the handler goes, since nothing here
    /// unregisters by hand.
    /// </summary>
    [Fact]
    public void ARouseeConnectsOnCreationAndTheActionOwnerUndoesItWhenDestroyed()
    {
        Registeror<RouseeEventRegisteror>(true, Bind(TakeInt, IntFloat), Bind(Poke, Plain));
        // TakeInt accepts one int while the event sends an int and a float: the leading 4 is
        // passed on and 0.5 is dropped, giving "int 4".
        source.IntFloat.Invoke(4, 0.5f);
        source.Plain.Invoke();
        Assert.Equal(new[] { "int 4", "poke" }, handler.Calls);
        Assert.Equal(2, handler.OnDestroyCount);

        EngineObject.Destroy(handler.SceneObject);
        engine.Step();

        Assert.Equal(0, source.IntFloat.ListenerCount);
        Assert.Equal(0, source.Plain.ListenerCount);
        Assert.Equal(0, handler.OnDestroyCount);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// The record refers to the original handler and source, which sit inside the copied tree.
    /// Instantiate has to turn these into references to the copies, or the copy's event would call
    /// the original handler.
    /// </summary>
    [Fact]
    public void ACopiedTreeBindsItsOwnCopiesNotTheOriginals()
    {
        var root = new SceneObject("Machine");
        // The root stays inactive and only the copy is switched on, so the original registeror
        // makes no connection.
        root.SetActive(false);
        handler.Transform.SetParent(root.Transform, false);
        source.Transform.SetParent(root.Transform, false);
        root.AddComponent<RouseeEventRegisteror>().Registers = new[] { Bind(Poke, Plain) };

        var copy = EngineObject.Instantiate(root);
        copy.SetActive(true);

        copy.GetComponentInChildren<BindingSource>()!.Plain.Invoke();
        Assert.Equal(new[] { "poke" }, copy.GetComponentInChildren<BindingHandler>()!.Calls);
        Assert.Empty(handler.Calls);
        Assert.Equal(0, source.Plain.ListenerCount);
    }

    [Fact]
    public void ADestroyeeDisconnectsWhenItIsDestroyedItself()
    {
        var r = Registeror<DestroyeeEventRegisteror>(true, Bind(Poke, Plain));
        Assert.Equal(1, source.Plain.ListenerCount);

        EngineObject.Destroy(r.SceneObject);
        engine.Step();

        Assert.Equal(0, source.Plain.ListenerCount);
        source.Plain.Invoke();
        Assert.Empty(handler.Calls);
    }

    /// <summary>
    /// Enabling adds a listener and a destroy callback, but disabling takes away only the listener.
    /// Three enablings, one at activation and two in the loop, leave a count of 3, and all three
    /// callbacks must run without an error although no listener is left.
    /// </summary>
    [Fact]
    public void AnEnableeFollowsItsEnabledStateAndLeavesOneDestroyCallbackPerEnabling()
    {
        var r = Registeror<EnableeEventRegisteror>(true, Bind(TakeInt, IntFloat));
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(1, source.IntFloat.ListenerCount);
            r.Enabled = false;
            Assert.Equal(0, source.IntFloat.ListenerCount);
            if (i < 2)
            {
                r.Enabled = true;
            }
        }

        Assert.Equal(3, handler.OnDestroyCount);
        EngineObject.Destroy(handler.SceneObject);
        engine.Step();
        Assert.Equal(0, handler.OnDestroyCount);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// The records hold a destroyed handler, a missing event and a valid pair. Only the third
    /// connects, and the check covers log entries of every level, so a skipped record may not leave
    /// even an information line.
    /// </summary>
    [Fact]
    public void BindingsToAnObjectThatIsGoneAreSkippedSilently()
    {
        var other = new SceneObject("Gone").AddComponent<BindingHandler>();
        EngineObject.DestroyImmediate(other.SceneObject);
        Registeror<RouseeEventRegisteror>(true, new RegisterData(other, Poke, source, Plain), new RegisterData(handler, Poke, null, Plain), Bind(Poke, Plain));
        Assert.Equal(1, source.Plain.ListenerCount);
        Assert.Empty(engine.Log.Entries);
    }

    /// <summary>
    /// A false IsActive stops only the connecting. Removal matches the handler's method, not
    /// whoever added it, so disabling the enablee takes out a listener it never registered. The
    /// destroyee's removal then finds nothing and must stay silent.
    /// </summary>
    [Fact]
    public void AnInactiveRegisterorConnectsNothingButStillRunsItsRemoval()
    {
        var enablee = Registeror<EnableeEventRegisteror>(false, Bind(Poke, Plain));
        var destroyee = Registeror<DestroyeeEventRegisteror>(false, Bind(Poke, Plain));
        Assert.Equal(0, source.Plain.ListenerCount);

        // Someone else's identical listener is taken out by the removal, which ignores the switch.
        source.Plain.AddListener(handler.Poke);
        enablee.Enabled = false;
        Assert.Equal(0, source.Plain.ListenerCount);

        EngineObject.Destroy(destroyee.SceneObject);
        engine.Step();
        Assert.Equal(0, handler.OnDestroyCount);
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void TwoIdenticalBindingsAddTwiceAndOneUnregistrationRemovesBoth()
    {
        var r = Registeror<EnableeEventRegisteror>(true, Bind(Poke, Plain), Bind(Poke, Plain));
        source.Plain.Invoke();
        Assert.Equal(new[] { "poke", "poke" }, handler.Calls);

        // The records are cut to one before the removal, which shows that a single removal takes
        // out both equal listeners.
        r.Registers = new[] { Bind(Poke, Plain) };
        r.UnregisterEvents();
        Assert.Equal(0, source.Plain.ListenerCount);
    }

    /// <summary>
    /// Each row holds the action index, the event index, whether the handler offers nothing, and
    /// the expected message. The range is printed as 0 to count minus 1, so two actions give (0-1)
    /// and an empty list gives (0--1). The names Handler, Source and Wiring come from the objects
    /// this class creates.
    /// </summary>
    public static TheoryData<int, int, bool, string> OutOfRange() => new()
    {
        { 2, Plain, false, "The stored action index 2 is not in the range (0-1) of added actions by Handler. The AddActions() code in Tetherfall.Tests.Framework.Fixtures.BindingHandler or the Zandel.Framework.GenericEventSystem.IMultipleEventHandler reference in Wiring may have changed. Try reselecting the desired action in registeror." },
        { -1, Plain, false, "The stored action index -1 is not in the range (0-1) of added actions by Handler. The AddActions() code in Tetherfall.Tests.Framework.Fixtures.BindingHandler or the Zandel.Framework.GenericEventSystem.IMultipleEventHandler reference in Wiring may have changed. Try reselecting the desired action in registeror." },
        { 0, Plain, true, "The stored action index 0 is not in the range (0--1) of added actions by Handler. The AddActions() code in Tetherfall.Tests.Framework.Fixtures.BindingHandler or the Zandel.Framework.GenericEventSystem.IMultipleEventHandler reference in Wiring may have changed. Try reselecting the desired action in registeror." },
        { Poke, 3, false, "The stored event index 3 is not in the range (0-2) of added events by Source. The AddEvents() code in Tetherfall.Tests.Framework.Fixtures.BindingSource or the Zandel.Framework.GenericEventSystem.IMultipleEvent reference in Wiring may have changed. Try reselecting the desired event in registeror." },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AnIndexOutsideTheOfferedListIsReportedAndTheRecordSkipped(int actionIndex, int eventIndex, bool offersNothing, string message)
    {
        handler.OffersNothing = offersNothing;
        Registeror<RouseeEventRegisteror>(true, Bind(actionIndex, eventIndex), new RegisterData(handler, Poke, source, Plain));
        // The second, valid record is connected; with nothing offered it fails the same way.
        Assert.Equal(offersNothing ? new[] { message, message } : new[] { message }, engine.Log.Errors);
        Assert.Equal(offersNothing ? 0 : 1, source.Plain.ListenerCount);
        Assert.Equal(0, source.IntFloat.ListenerCount);
    }

    /// <summary>
    /// TakeInt can't accept the float that FloatOnly sends, so the first record fails and logs two
    /// errors in order: the exception with the handler as context, then a summary with both
    /// indices. The second record still connects, and it alone leaves a destroy callback.
    /// </summary>
    [Fact]
    public void ARefusedBindingIsLoggedAsAFailedRegistrationAndTheRestGoOn()
    {
        Registeror<RouseeEventRegisteror>(true, Bind(TakeInt, FloatOnly), Bind(TakeInt, IntFloat));

        var entries = engine.Log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Equal(2, entries.Length);
        Assert.IsType<ActionNotSupportedException>(entries[0].Exception);
        Assert.Same(handler, entries[0].Context);
        Assert.Equal("The multiple registeration for MultipleAction \"Handler\" of type Tetherfall.Tests.Framework.Fixtures.BindingHandler with index 1 and MultipleEvent \"Source\" of type Tetherfall.Tests.Framework.Fixtures.BindingSource with index 2 was failed by exception.", entries[1].Message);

        source.IntFloat.Invoke(9, 1f);
        Assert.Equal(new[] { "int 9" }, handler.Calls);
        Assert.Equal(1, handler.OnDestroyCount);
    }

    /// <summary>
    /// With IsActive false, activation attempts no connection, but disabling still attempts the
    /// removal, and the mismatched pair is refused there too. Clearing the log first ties the
    /// message to the removal.
    /// </summary>
    [Fact]
    public void ARefusedRemovalIsLoggedAsAFailedUnregistration()
    {
        var r = Registeror<EnableeEventRegisteror>(false, Bind(TakeInt, FloatOnly));
        engine.Log.Clear();
        r.Enabled = false;
        Assert.Equal(
            "The multiple unregisteration for MultipleAction \"Handler\" of type Tetherfall.Tests.Framework.Fixtures.BindingHandler with index 1 and MultipleEvent \"Source\" of type Tetherfall.Tests.Framework.Fixtures.BindingSource with index 2 was failed by exception.",
            engine.Log.Errors.Last());
    }

    /// <summary>
    /// Runs the handler's destroy callbacks by hand with null in place of a handler. Only the start
    /// of the message is compared, so the text after the line break is left open.
    /// </summary>
    [Fact]
    public void AnOnDestroyCallWithNoneStillRemovesTheListenerAndReportsIt()
    {
        Registeror<RouseeEventRegisteror>(true, Bind(TakeInt, IntFloat));
        handler.RunOnDestroy(null);

        Assert.Equal(0, source.IntFloat.ListenerCount);
        var error = Assert.Single(engine.Log.Errors);
        Assert.StartsWith("The MultiAction's OnDestoryed send null for Registeror. ActionReference: TakeInt.\n", error);

        // Its callback stayed with the handler; running it again removes nothing and complains again.
        Assert.Equal(1, handler.OnDestroyCount);
    }
}

public sealed class BindingContentTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "tf-bindings-" + Guid.NewGuid().ToString("N"));

    public BindingContentTests()
    {
        // An engine started on this folder finds an empty scene list; each test writes its own
        // scene file before it creates the engine.
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        File.WriteAllText(Path.Combine(root, "build.json"), "{ \"scenes\": [] }");
    }

    public void Dispose()
    {
        Directory.Delete(root, true);
    }

    /// <summary>
    /// The trailing comma means another object must follow. Source and Handler take positions 0 and
    /// 1, which puts Wiring at 2, the index in the expected validation paths.
    /// </summary>
    private const string Objects = """
        { "name": "Source", "components": [ { "type": "BindingSource" } ] },
        { "name": "Handler", "components": [ { "type": "BindingHandler" } ] },
    """;

    /// <summary>
    /// The stored indices 1 and 1 select TakeInt and IntFloat, so the event's 12 arrives as "int
    /// 12" and the 3 is dropped.
    /// </summary>
    [Fact]
    public void StoredBindingsAreReadFromASceneAndConnected()
    {
        File.WriteAllText(Path.Combine(root, "scenes", "Good.scene.json"), "{ \"objects\": [" + Objects + """
            { "name": "Wiring", "components": [ { "type": "RouseeEventRegisteror", "m_Registers": [
                { "m_Action": { "ref": "Handler", "component": "BindingHandler" }, "m_ActionIndex": 1,
                  "m_Event": { "ref": "Source", "component": "BindingSource" }, "m_EventIndex": 1 } ] } ] }
            ] }
            """);
        using var engine = new TestEngine(root);
        engine.Engine.Scenes.SetBuildList(new[] { new BuildEntry("Good", "scenes/Good.scene.json") });
        engine.Engine.Scenes.LoadSceneImmediate("Good");

        var source = SceneObject.FindFirst<BindingSource>()!;
        var handler = SceneObject.FindFirst<BindingHandler>()!;
        source.IntFloat.Invoke(12, 3f);
        Assert.Equal(new[] { "int 12" }, handler.Calls);
        Assert.Empty(engine.Engine.Content.ValidateAll());

        // The event's owner going first leaves nothing behind when the handler follows.
        EngineObject.Destroy(source.SceneObject);
        engine.Step();
        EngineObject.Destroy(handler.SceneObject);
        engine.Step();
        Assert.Equal(0, handler.OnDestroyCount);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// The five records are, in order: an action index one past the end, owners of action and event
    /// swapped, a negative event index, argument types that don't fit, and a valid pair. The
    /// swapped record gives two errors and the valid one none, so four bad records make five
    /// messages. The scene is validated without being loaded.
    /// </summary>
    [Fact]
    public void ValidationNamesTheFileAndPathOfBadBindings()
    {
        File.WriteAllText(Path.Combine(root, "scenes", "Bad.scene.json"), "{ \"objects\": [" + Objects + """
            { "name": "Wiring", "components": [ { "type": "EnableeEventRegisteror", "m_Registers": [
                { "m_Action": { "ref": "Handler", "component": "BindingHandler" }, "m_ActionIndex": 2,
                  "m_Event": { "ref": "Source", "component": "BindingSource" }, "m_EventIndex": 0 },
                { "m_Action": { "ref": "Source", "component": "BindingSource" }, "m_ActionIndex": 0,
                  "m_Event": { "ref": "Handler", "component": "BindingHandler" }, "m_EventIndex": 0 },
                { "m_Action": { "ref": "Handler", "component": "BindingHandler" }, "m_ActionIndex": 0,
                  "m_Event": { "ref": "Source", "component": "BindingSource" }, "m_EventIndex": -1 },
                { "m_Action": { "ref": "Handler", "component": "BindingHandler" }, "m_ActionIndex": 1,
                  "m_Event": { "ref": "Source", "component": "BindingSource" }, "m_EventIndex": 2 },
                { "m_Action": { "ref": "Handler", "component": "BindingHandler" }, "m_ActionIndex": 1,
                  "m_Event": { "ref": "Source", "component": "BindingSource" }, "m_EventIndex": 1 } ] } ] }
            ] }
            """);
        using var engine = new TestEngine(root);
        var errors = engine.Engine.Content.ValidateAll().Select(e => e.ToString()).ToArray();

        const string at = "scenes/Bad.scene.json: $.objects[2].components[0].m_Registers";
        Assert.Equal(
            new[]
            {
                $"{at}[0].m_ActionIndex: action index 2 is out of range: 'Handler' (BindingHandler) offers 2 action(s)",
                $"{at}[1].m_Action: 'Source' (BindingSource) offers no actions (it is not an IMultipleEventHandler)",
                $"{at}[1].m_Event: 'Handler' (BindingHandler) offers no events (it is not an IMultipleEvent)",
                $"{at}[2].m_EventIndex: event index -1 is out of range: 'Source' (BindingSource) offers 3 event(s)",
                $"{at}[3]: action TakeInt(Int32) does not fit event (Single): its arguments must be the event's first ones",
            },
            errors);
    }
}
