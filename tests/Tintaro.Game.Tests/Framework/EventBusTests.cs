/*
 * Checks how the static event bus behaves when events are raised, subscribed to, unsubscribed from
 * and reset. One test finds the events by reflection, raises them with default arguments and
 * compares JSON snapshots of the other static values taken before and after. The remaining tests
 * attach handlers to a named event and compare the recorded calls or a counter. Subscribers and
 * values live in static fields, so the tests depend on the base class's reset to keep one from
 * leaking into the next.
 */
using Tintaro.Engine.Hosting;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Tests.Framework;

public class EventBusTests : FrameworkTest
{
    /// <summary>Every event field of the bus classes, with its name.</summary>
    private static IEnumerable<(string name, object bus)> AllEvents()
    {
        // An event is recognised by its shape: a public static field whose value has an Invoke
        // method and a type name starting with "GameEvent". A new event field on these classes
        // joins the test by itself, while a null field is left out.
        foreach (var type in new[] { typeof(EventManager), typeof(ViewManagerEvent), typeof(NormalNoticeAction) })
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
                if (f.GetValue(null) is { } value && value.GetType().GetMethod("Invoke") is not null && value.GetType().Name.StartsWith("GameEvent", StringComparison.Ordinal))
                    yield return (type.Name + "." + f.Name, value);
    }

    /// <summary>The plain shared values: every static field of the game settings and the bus that is not an event.</summary>
    private static Dictionary<string, string> SharedValues()
    {
        // Values are kept as JSON text, not references, so a shared object that is changed in
        // place still differs between two snapshots.
        var values = new Dictionary<string, string>();
        // Non-public fields are read too, which brings in the backing fields of static
        // auto-properties.
        foreach (var type in new[] { typeof(GameConfig), typeof(EventManager) })
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
            {
                var v = f.GetValue(null);
                if (v is not null && v.GetType().Name.StartsWith("GameEvent", StringComparison.Ordinal)) continue;
                values[type.Name + "." + f.Name] = Newtonsoft.Json.JsonConvert.SerializeObject(v, new Newtonsoft.Json.JsonSerializerSettings { ReferenceLoopHandling = Newtonsoft.Json.ReferenceLoopHandling.Ignore, MaxDepth = 4 });
            }
        return values;
    }

    [Fact]
    public void RaisingEveryEventWithoutSubscribersRunsNothingAndChangesNoSharedValue()
    {
        using var host = new HeadlessHost();
        var events = AllEvents().ToList();
        // Guards against a reflection filter that matches too little, which would let the loop
        // below pass without raising much.
        Assert.True(events.Count > 50, "the bus's events were not found");
        var before = SharedValues();
        foreach (var (name, bus) in events)
        {
            var invoke = bus.GetType().GetMethod("Invoke")!;
            // Builds one argument per parameter: a zeroed instance for a value type, null for a
            // reference type. An Action<int>-like event is therefore raised with 0.
            var args = invoke.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
            invoke.Invoke(bus, args);
            Assert.True(bus.GetType().GetProperty("Count")?.GetValue(bus) is null or 0, name + " has a subscriber");
        }
        // Gives work that a raise may have deferred two frames to show itself before the second
        // snapshot.
        host.Step(2);
        var after = SharedValues();
        Assert.Equal(before, after);
        Assert.Empty(LogLines);
        Assert.Empty(Tintaro.Engine.Objects.FindObjectsOfType<BaseWindow>(includeInactive: true));
    }

    [Fact]
    public void HandlersRunInOrderAndRemovalTakesTheLastEqualCopy()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        Action<int> a = id => calls.Add("a" + id);
        Action<int> b = id => calls.Add("b" + id);
        EventManager.OnUnlockImage += a;
        EventManager.OnUnlockImage += b;
        EventManager.OnUnlockImage += a;

        EventManager.OnUnlockImage.Invoke(1);
        // The handlers are a, b, a here. Taking the last a leaves a, b, so the next raise gives
        // a2, b2; taking the first would give b2, a2.
        EventManager.OnUnlockImage -= a;
        EventManager.OnUnlockImage.Invoke(2);
        EventManager.OnUnlockImage -= a;
        EventManager.OnUnlockImage -= a; // not there any more: nothing happens
        EventManager.OnUnlockImage.Invoke(3);
        Assert.Equal(1, EventManager.OnUnlockImage.Count);

        Assert.Equal(new[] { "a1", "b1", "a1", "a2", "b2", "b3" }, calls);
    }

    [Fact]
    public void AHandlerRemovingItselfWhileRaisedLetsTheOthersRunAndIsGoneNextTime()
    {
        using var host = new HeadlessHost();
        var calls = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to
        // unsubscribe.
        Action once = null!;
        once = () =>
        {
            calls.Add("once");
            EventManager.OnUpdateRemote -= once;
        };
        EventManager.OnUpdateRemote += () => calls.Add("first");
        EventManager.OnUpdateRemote += once;
        EventManager.OnUpdateRemote += () => calls.Add("last");

        EventManager.OnUpdateRemote.Invoke();
        EventManager.OnUpdateRemote.Invoke();

        // Removing the second of three handlers during the raise must not make the walk skip
        // "last"; only the second raise lacks "once".
        Assert.Equal(new[] { "first", "once", "last", "first", "last" }, calls);
    }

    [Fact]
    public void SharedValuesStartAtTheirValuesAndTheResetClearsEverything()
    {
        using var host = new HeadlessHost();
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.Equal((5, 5), (EventManager.col, EventManager.raw));
        Assert.Equal(GridViewType.None, EventManager.gridViewType);
        Assert.NotNull(EventManager.jigConfig);

        var raised = 0;
        EventManager.OnPaintFinish += () => raised++;
        EventManager.chooseModeType = ChooseModeType.jigsaw;
        EventManager.AlbumId = 55;
        EventManager.isFinishGame = true;

        // Drops the subscribers as well as the values, which is why the raise below leaves the
        // counter at 0.
        FrameworkReset.ResetAll();
        EventManager.OnPaintFinish.Invoke();

        Assert.Equal(0, raised);
        Assert.Equal(ChooseModeType.colorByNumber, EventManager.chooseModeType);
        Assert.Equal(0, EventManager.AlbumId);
        Assert.False(EventManager.isFinishGame);
    }
}
