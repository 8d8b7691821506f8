/*
 * Pins down the rules of the generic event system: the order listeners run in, how they are
 * matched for removal, how actions with fewer arguments are adapted, and what is logged when one
 * throws. Many tests add the methods A, B and C, invoke the event and compare the shared calls
 * list, which starts empty for each test. Exceptions thrown by listeners do not reach the test, so
 * those cases read the engine's log. The closing theory repeats the adapting and refusing rules by
 * reflection for events and actions of zero to six integers.
 */
using System.Reflection;
using Tetherfall.Platform.Core;
using Tetherfall.Platform.Diagnostics;
using Tetherfall.Tests.Support;
using Xunit;
using Zandel.Framework.GenericEventSystem;

namespace Tetherfall.Tests.Framework;

public sealed class EventTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<string> calls = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Derives from the event to see its inner list. Capacity gives -1 when there is no list, which
    /// cannot be mistaken for a real size, as that is at least 1.
    /// </summary>
    private sealed class ProbeEvent : CustomEvent<int>
    {
        public bool HasList => m_ActionList is not null;

        public int Capacity => m_ActionList?.Capacity ?? -1;
    }

    private void A(int v) => calls.Add("A" + v);

    private void B(int v) => calls.Add("B" + v);

    private void C(int v) => calls.Add("C" + v);

    [Fact]
    public void ListenersRunLastAddedFirstAndDuplicatesRunAndGoTogether()
    {
        var e = new CustomEvent<int>();
        e.AddListener(A);
        e.AddListener(B);
        e.AddListener(C);
        e.AddListener(A);
        // The list holds A, B, C, A and is walked from the end, which gives A, C, B, A.
        e.Invoke(1);
        Assert.Equal(new[] { "A1", "C1", "B1", "A1" }, calls);

        calls.Clear();
        // One removal takes out both entries of A, leaving B and C.
        e.RemoveListener(A);
        e.Invoke(2);
        Assert.Equal(new[] { "C2", "B2" }, calls);
        Assert.Equal(2, e.ListenerCount);
    }

    [Fact]
    public void AnEventWithoutListenersMakesNoListUntilTheFirstArrives()
    {
        var e = new ProbeEvent();
        // Invoking and removing must each cope with a list that does not exist yet, and must not
        // create one.
        e.Invoke(1);
        e.RemoveListener(A);
        e.RemoveListener(new CustomAction<int>(A));
        e.RemoveAllListeners();
        Assert.False(e.HasList);

        e.AddListener(A);
        Assert.True(e.HasList);
        Assert.Equal(SystemSettings.InitialEventSize, e.Capacity);

        e.RemoveAllListeners();
        e.Invoke(3);
        Assert.Empty(calls);
        // Removing all listeners empties the list but keeps it for later use.
        Assert.True(e.HasList);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void InitialEventSizeIsAtLeastOne(int set, int stored)
    {
        // The setting is static and would carry over into other tests, so the old value is put
        // back even when an assertion fails.
        var before = SystemSettings.InitialEventSize;
        try
        {
            SystemSettings.InitialEventSize = set;
            Assert.Equal(stored, SystemSettings.InitialEventSize);
            var e = new ProbeEvent();
            e.AddListener(A);
            Assert.Equal(stored, e.Capacity);
        }
        finally
        {
            SystemSettings.InitialEventSize = before;
        }
    }

    [Fact]
    public void AListenerAddedDuringInvocationWaitsAndOneThatRemovesItselfLetsTheEarlierOnesRun()
    {
        var e = new CustomEvent<int>();
        e.AddListener(A);
        e.AddListener(B);
        // Declared before it is assigned so that the lambda can name itself when it asks to be
        // removed.
        Action<int>? self = null;
        self = v =>
        {
            calls.Add("self" + v);
            e.RemoveListener(self);
            e.AddListener(C);
        };
        e.AddListener(self);

        // The list is A, B, self. Self runs at index 2, removes itself, and C takes that index;
        // the walk goes on to index 1, so C is not reached until the next invocation.
        e.Invoke(1);
        Assert.Equal(new[] { "self1", "B1", "A1" }, calls);

        calls.Clear();
        e.Invoke(2);
        Assert.Equal(new[] { "C2", "B2", "A2" }, calls);
    }

    [Fact]
    public void AListenerThatClearsTheEventEndsTheWalkWithoutErrors()
    {
        var e = new CustomEvent<int>();
        e.AddListener(A);
        e.AddListener(B);
        // Added last, this listener runs first. The walk then has to notice that indexes 1 and 0
        // are gone; a failure there could show up in the error log, hence the check on it.
        e.AddListener(v =>
        {
            calls.Add("clear");
            e.RemoveAllListeners();
        });
        e.Invoke(1);
        Assert.Equal(new[] { "clear" }, calls);
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void AbsentCallbacksAreStoredButNeverCalled()
    {
        var e = new CustomEvent<int>();
        e.AddListener((Action<int>?)null);
        e.AddListener(new CustomAction<int>(null));
        e.AddListener(A);
        e.Invoke(4);
        Assert.Equal(new[] { "A4" }, calls);
        Assert.Equal(3, e.ListenerCount);
        // Absent callbacks equal each other, so this one call removes both the bare null and the
        // action object holding null, taking the count from 3 to 1.
        e.RemoveListener((Action<int>?)null);
        Assert.Equal(1, e.ListenerCount);
    }

    /// <summary>
    /// The ways to hand over the same callback: as a bare delegate, as a typed action object, or as
    /// an action object seen only as BaseAction.
    /// </summary>
    public enum Form
    {
        Callback,
        ActionObject,
        Untyped,
    }

    /// <summary>
    /// Pairs each way of adding with each way of removing, 3 x 3 = 9 cases.
    /// </summary>
    public static TheoryData<Form, Form> AllForms()
    {
        var data = new TheoryData<Form, Form>();
        foreach (var add in Enum.GetValues<Form>())
        {
            foreach (var remove in Enum.GetValues<Form>())
            {
                data.Add(add, remove);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllForms))]
    public void AListenerOfTheEventsOwnCountIsRemovedByAnyFormWithAnEqualCallback(Form add, Form remove)
    {
        var e = new CustomEvent<int>();
        Apply(e, add, true);
        e.AddListener(B);
        Apply(e, remove, false);
        e.Invoke(1);
        Assert.Equal(new[] { "B1" }, calls);
    }

    /// <summary>
    /// Builds a new action object on each call, so a removal can succeed only by comparing
    /// callbacks, not object references.
    /// </summary>
    private void Apply(CustomEvent<int> e, Form form, bool add)
    {
        switch (form)
        {
            case Form.Callback:
                if (add)
                {
                    e.AddListener(A);
                }
                else
                {
                    e.RemoveListener(A);
                }

                break;
            case Form.ActionObject:
                if (add)
                {
                    e.AddListener(new CustomAction<int>(A));
                }
                else
                {
                    e.RemoveListener(new CustomAction<int>(A));
                }

                break;
            default:
                // The variable's type matters: declared as BaseAction, it selects the untyped
                // overload.
                BaseAction untyped = new CustomAction<int>(A);
                if (add)
                {
                    e.AddListener(untyped);
                }
                else
                {
                    e.RemoveListener(untyped);
                }

                break;
        }
    }

    [Fact]
    public void AShorterActionGetsTheLeadingArgumentsAndOnlyAShorterActionRemovesIt()
    {
        var e = new CustomEvent<int, float>();
        var got = new List<int>();
        Action<int> onInt = got.Add;
        // The cast selects the untyped overload, which accepts an action with fewer arguments and
        // puts a converter in front of it.
        e.AddListener((BaseAction)new CustomAction<int>(onInt));
        e.Invoke(7, 2.5f);
        Assert.Equal(new[] { 7 }, got);

        // Neither a callback of the event's own types nor another converter count takes it out.
        e.RemoveListener((BaseAction)new CustomAction(() => { }));
        // This lambda calls onInt but is a different delegate, so it equals nothing in the list.
        e.RemoveListener((int a, float b) => onInt(a));
        Assert.Equal(1, e.ListenerCount);

        e.RemoveListener((BaseAction)new CustomAction<int>(onInt));
        Assert.Equal(0, e.ListenerCount);
    }

    [Fact]
    public void EveryShorterListenerOfTheWidestEventGetsItsLeadingArgumentsInOrder()
    {
        // Listeners are added from zero arguments up to six, so running last-added first gives the
        // six-argument one first. The digits show that each got the leading values: the one with
        // two receives 1 and 2, never 5 and 6.
        var e = new CustomEvent<int, int, int, int, int, int>();
        var got = new List<string>();
        e.AddListener((BaseAction)new CustomAction(() => got.Add("0")));
        e.AddListener((BaseAction)new CustomAction<int>(a => got.Add($"1:{a}")));
        e.AddListener((BaseAction)new CustomAction<int, int>((a, b) => got.Add($"2:{a}{b}")));
        e.AddListener((BaseAction)new CustomAction<int, int, int>((a, b, c) => got.Add($"3:{a}{b}{c}")));
        e.AddListener((BaseAction)new CustomAction<int, int, int, int>((a, b, c, d) => got.Add($"4:{a}{b}{c}{d}")));
        e.AddListener((BaseAction)new CustomAction<int, int, int, int, int>((a, b, c, d, f) => got.Add($"5:{a}{b}{c}{d}{f}")));
        e.AddListener((a, b, c, d, f, g) => got.Add($"6:{a}{b}{c}{d}{f}{g}"));

        e.Invoke(1, 2, 3, 4, 5, 6);
        Assert.Equal(new[] { "6:123456", "5:12345", "4:1234", "3:123", "2:12", "1:1", "0" }, got);
    }

    [Fact]
    public void ActionsThatDoNotFitAreRefusedWithTheMessageAndLeaveTheListAlone()
    {
        var e = new CustomEvent<int, float>();
        e.AddListener(new CustomAction<int, float>((a, b) => { }));

        // Types are matched from the first argument on. Single is the event's second type, so an
        // action taking only a Single does not fit.
        var wrongType = Assert.Throws<ActionNotSupportedException>(() => e.AddListener((BaseAction)new CustomAction<float>(f => { })));
        Assert.StartsWith("CustomEvent of type (Int32, Single) does not support registering action: Action<Single> ", wrongType.Message);

        var tooMany = Assert.Throws<ActionNotSupportedException>(() => e.AddListener((BaseAction)new CustomAction<int, float, bool>((a, b, c) => { })));
        Assert.StartsWith("CustomEvent of type (Int32, Single) does not support registering action:", tooMany.Message);

        var removeWrong = Assert.Throws<ActionNotSupportedException>(() => e.RemoveListener((BaseAction)new CustomAction<float>(f => { })));
        Assert.StartsWith("CustomEvent of type (Int32, Single) does not support unregistering action:", removeWrong.Message);

        var removeTooMany = Assert.Throws<ActionNotSupportedException>(() => e.RemoveListener((BaseAction)new CustomAction<int, float, bool>((a, b, c) => { })));
        Assert.StartsWith("CustomEvent of type (Int32, Single) does not support unregistering action:", removeTooMany.Message);

        // The one fitting listener is still there, so neither the refused additions nor the
        // refused removals touched the list.
        Assert.Equal(1, e.ListenerCount);
    }

    [Fact]
    public void AShorterActionWithoutACallbackFailsInTheConverter()
    {
        var e = new CustomEvent<int, float>();
        // An action with the event's own argument count may hold a null callback, but a shorter
        // one needs a converter, which refuses null as soon as it is added. The message is
        // compared whole; naming a parameter in the exception would make .NET append it and break
        // the match.
        var error = Assert.Throws<ArgumentNullException>(() => e.AddListener((BaseAction)new CustomAction<int>(null)));
        Assert.Equal("The internal action of ActionConverter1Args<Int32, Single> can not be null", error.Message);
        Assert.Equal(0, e.ListenerCount);
    }

    /// <summary>
    /// Being a component gives the thrower an owner that the log can name and use as its context.
    /// </summary>
    private sealed class Thrower : Component
    {
        public void Boom(bool flag, int count) => throw new InvalidOperationException("boom " + count);

        public void Quiet() => throw new FormatException("quiet");
    }

    [Fact]
    public void AThrowingListenerIsLoggedOnceWithItsArgumentsAndTargetAndTheOthersStillRun()
    {
        var owner = new SceneObject("Owner").AddComponent<Thrower>();
        var e = new CustomEvent<bool, int>();
        var ran = 0;
        // A counter sits on either side of the thrower. One runs before it and one after, so a
        // total of 2 shows that the walk continued past the exception.
        e.AddListener((a, b) => ran++);
        e.AddListener(owner.Boom);
        e.AddListener((a, b) => ran++);

        e.Invoke(true, 3);

        Assert.Equal(2, ran);
        var error = Assert.Single(engine.Log.Entries, x => x.Level == LogLevel.Error);
        Assert.StartsWith(
            "Exception was caught by generic event system while invoking event. Event type: Action`2, Problematic action: method `Boom` of `Owner (Tetherfall.Tests.Framework.EventTests+Thrower)` with event arguments {True, 3}.\n===Exception: System.InvalidOperationException: boom 3",
            error.Message);
        Assert.Same(owner, error.Context);
    }

    [Fact]
    public void TheLogBlamesTheListenersOwnCallbackBehindAConverterAndSaysWhenThereAreNoArguments()
    {
        var owner = new SceneObject("Quiet one").AddComponent<Thrower>();
        var plain = new CustomEvent();
        plain.AddListener(owner.Quiet);
        plain.Invoke();

        var wide = new CustomEvent<int, float>();
        // Quiet is called through a converter here, yet the log must name Quiet. The arguments
        // listed are the event's own, 1 and 0.5, although Quiet takes none.
        wide.AddListener((BaseAction)new CustomAction(owner.Quiet));
        wide.Invoke(1, 0.5f);

        var errors = engine.Log.Errors.ToArray();
        Assert.Equal(2, errors.Length);
        Assert.StartsWith("Exception was caught by generic event system while invoking event. Event type: Action, Problematic action: method `Quiet` of `Quiet one (Tetherfall.Tests.Framework.EventTests+Thrower)` with no event arguments.", errors[0]);
        Assert.StartsWith("Exception was caught by generic event system while invoking event. Event type: Action`2, Problematic action: method `Quiet` of `Quiet one (Tetherfall.Tests.Framework.EventTests+Thrower)` with event arguments {1, 0.5}.", errors[1]);
    }

    [Fact]
    public void ActionObjectsReportTheirMethodTypesAndEqualityByCallback()
    {
        var a = new CustomAction<int, float>(Two);
        Assert.Equal("Two", a.ActionName);
        Assert.Equal(new[] { typeof(int), typeof(float) }, a.ArgTypes);
        // An action without arguments reports null, while an event without arguments reports a
        // single void type, as the last assertion shows.
        Assert.Null(new CustomAction(() => { }).ArgTypes);
        Assert.Equal(a, new CustomAction<int, float>(Two));
        Assert.Equal(a.GetHashCode(), new CustomAction<int, float>(Two).GetHashCode());
        Assert.NotEqual(a, new CustomAction<int, float>(Other));
        Assert.False(a.Equals((IActionReference<Action<int, float>>?)null));
        Assert.Equal(new CustomAction<int>(null), new CustomAction<int>(null));
        Assert.Equal(new[] { typeof(void) }, new CustomEvent().ArgTypes);
    }

    /// <summary>
    /// Two and Other share a signature and do nothing, so only the method itself tells their
    /// actions apart.
    /// </summary>
    private void Two(int a, float b)
    {
    }

    private void Other(int a, float b)
    {
    }

    /// <summary>Takes every count of integer arguments and writes down what it got.</summary>
    private sealed class Recorder
    {
        /// <summary>
        /// Null means that nothing was called. M0 stores an empty array instead, so a call without
        /// arguments can still be told from no call.
        /// </summary>
        public int[]? Got;

        /// <summary>
        /// The methods are looked up by name as "M" plus the argument count, so a rename would fail
        /// only at run time.
        /// </summary>
        public void M0() => Got = Array.Empty<int>();

        public void M1(int a) => Got = new[] { a };

        public void M2(int a, int b) => Got = new[] { a, b };

        public void M3(int a, int b, int c) => Got = new[] { a, b, c };

        public void M4(int a, int b, int c, int d) => Got = new[] { a, b, c, d };

        public void M5(int a, int b, int c, int d, int e) => Got = new[] { a, b, c, d, e };

        public void M6(int a, int b, int c, int d, int e, int f) => Got = new[] { a, b, c, d, e, f };
    }

    /// <summary>
    /// In these three arrays the index is the number of type arguments, so their entries must stay
    /// in step from 0 to 6.
    /// </summary>
    private static readonly Type[] EventDefinitions = { typeof(CustomEvent), typeof(CustomEvent<>), typeof(CustomEvent<,>), typeof(CustomEvent<,,>), typeof(CustomEvent<,,,>), typeof(CustomEvent<,,,,>), typeof(CustomEvent<,,,,,>) };
    private static readonly Type[] ActionDefinitions = { typeof(CustomAction), typeof(CustomAction<>), typeof(CustomAction<,>), typeof(CustomAction<,,>), typeof(CustomAction<,,,>), typeof(CustomAction<,,,,>), typeof(CustomAction<,,,,,>) };
    private static readonly Type[] CallbackDefinitions = { typeof(Action), typeof(Action<>), typeof(Action<,>), typeof(Action<,,>), typeof(Action<,,,>), typeof(Action<,,,,>), typeof(Action<,,,,,>) };

    /// <summary>
    /// Fills each type parameter with int: for 2, CustomEvent&lt;,&gt; becomes CustomEvent&lt;int,
    /// int&gt;. The zero case is returned as it is, because MakeGenericType throws on a type that
    /// is not generic.
    /// </summary>
    private static Type Close(Type definition, int count) => count == 0 ? definition : definition.MakeGenericType(Enumerable.Repeat(typeof(int), count).ToArray());

    public static TheoryData<int, int> EventAndActionCounts()
    {
        var data = new TheoryData<int, int>();
        for (var n = 0; n <= 6; n++)
        {
            // Goes one past the event's own count to include a refused case. At n = 6 there is no
            // longer action, so the limit stays at 6. This makes 34 pairs in all.
            for (var k = 0; k <= Math.Min(6, n + 1); k++)
            {
                data.Add(n, k);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EventAndActionCounts))]
    public void EveryEventTakesUntypedActionsUpToItsOwnCountAndRefusesLongerOnes(int eventCount, int actionCount)
    {
        var ev = (BaseEvent)Activator.CreateInstance(Close(EventDefinitions[eventCount], eventCount))!;
        var recorder = new Recorder();
        // Each call makes a new action around an equal delegate, with the same recorder and
        // method, so the later removal tests equality of callbacks.
        BaseAction MakeAction() => (BaseAction)Activator.CreateInstance(
            Close(ActionDefinitions[actionCount], actionCount),
            Delegate.CreateDelegate(Close(CallbackDefinitions[actionCount], actionCount), recorder, "M" + actionCount))!;
        var invoke = ev.GetType().GetMethod("Invoke", BindingFlags.Public | BindingFlags.Instance)!;
        // An event of 3 is invoked with 10, 20 and 30; an action of 2 must then record 10 and 20.
        var args = Enumerable.Range(1, eventCount).Select(i => (object)(i * 10)).ToArray();

        if (actionCount > eventCount)
        {
            Assert.Throws<ActionNotSupportedException>(() => ev.AddListener(MakeAction()));
            Assert.Throws<ActionNotSupportedException>(() => ev.RemoveListener(MakeAction()));
            return;
        }

        ev.AddListener(MakeAction());
        invoke.Invoke(ev, args);
        Assert.Equal(args.Take(actionCount).Cast<int>().ToArray(), recorder.Got);

        // Cleared so that the earlier result cannot pass for a second call.
        recorder.Got = null;
        ev.RemoveListener(MakeAction());
        invoke.Invoke(ev, args);
        Assert.Null(recorder.Got);
    }
}
