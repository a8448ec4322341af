/*
 * Pins down when the event manager delivers an event, in what order and with which data.
 * TestEventManager declares the payload types, and the tests register handlers that append to one
 * shared list, which is then compared as a whole. Before the first host step, events that have a
 * listener are held back; after it they reach the handlers inside SendEvent, so tests of direct
 * delivery step the host once before sending. Refused payloads show up as error messages in the
 * log recorder.
 */
using Quorvel;
using Quorvel.Platform;

namespace Tessaline.Tests.Events;

/// <summary>An event manager with the game's event ids and plain data in place of picture records.</summary>
internal sealed class TestEventManager : EventManager<TestEventManager>
{
    /// <summary>
    /// An empty list means the event takes no data; otherwise the items must match the types in
    /// number and order.
    /// </summary>
    public override Dictionary<string, List<Type>> GetEventDataTypes() => new()
    {
        ["LevelLoading"] = [],
        ["LevelLoadFinished"] = [typeof(bool)],
        ["LevelPlayed"] = [typeof(Shape)],
        ["LevelCompleted"] = [typeof(string), typeof(int)],
    };
}

internal class Shape;

/// <summary>
/// Exists to be refused where a Shape is declared, as a derived type is not an exact match.
/// </summary>
internal sealed class Circle : Shape;

public sealed class EventManagerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tess-events-").FullName;
    private readonly HeadlessHost host;
    private readonly LogRecorder log = new();
    private readonly TestEventManager events;
    private readonly List<string> received = [];

    public EventManagerTests()
    {
        host = new HeadlessHost(new HostOptions { DataPath = dir, ResourcesPath = dir });
        events = host.Scene.CreateObject("Events").AddComponent<TestEventManager>();
    }

    public void Dispose()
    {
        // The host goes before the directory it was given as data and resource path.
        host.Dispose();
        log.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Builds a new delegate on each call, so a test that unregisters must keep the one it
    /// registered. An entry reads name:id:data, such as "h:LevelLoadFinished:True".
    /// </summary>
    private TestEventManager.EventHandler Recorder(string name) =>
        (id, data) => received.Add($"{name}:{id}:{string.Join(",", data.Select(d => d.ToString()))}");

    /// <summary>
    /// The third value is the expected error, or null when the data is delivered. A null item is
    /// refused for LevelPlayed, and LevelUnlocked fails because GetEventDataTypes has no entry for
    /// it.
    /// </summary>
    public static TheoryData<string, object[], string?> Sends => new()
    {
        { "LevelLoadFinished", new object[] { 1 }, "[EventManager] Mismatched data type for event, eventId: LevelLoadFinished" },
        { "LevelLoadFinished", new object[] { true }, null },
        { "LevelLoading", Array.Empty<object>(), null },
        { "LevelLoading", new object[] { 1 }, "[EventManager] Number of data items does not match number of types the event is expecting, eventId: LevelLoading" },
        { "LevelPlayed", new object[] { new Circle() }, "[EventManager] Mismatched data type for event, eventId: LevelPlayed" },
        { "LevelPlayed", new object[] { new Shape() }, null },
        { "LevelPlayed", new object[] { null! }, "[EventManager] Mismatched data type for event, eventId: LevelPlayed" },
        { "LevelCompleted", new object[] { 3, "x" }, "[EventManager] Mismatched data type for event, eventId: LevelCompleted" },
        { "LevelCompleted", new object[] { "x", 3 }, null },
        { "LevelUnlocked", Array.Empty<object>(), "[EventManager] Event Id does not exists in the data types dictionary, eventId: LevelUnlocked" },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void DataIsCheckedAgainstTheExactDeclaredTypes(string eventId, object[] data, string? error)
    {
        host.Step();
        events.RegisterEventHandler(eventId, Recorder("h"));
        events.SendEvent(eventId, data);

        Assert.Equal(error == null ? 1 : 0, received.Count);
        Assert.Equal(error == null ? [] : [error], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void AnEventNobodyListensToIsDroppedSilentlyEvenWhenUnknown()
    {
        host.Step();
        // Both sends would log an error if a handler were registered, as the Sends rows show;
        // without one they end before the checks.
        events.SendEvent("LevelUnlocked");
        events.SendEvent("LevelLoadFinished", 1);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void EventsSentBeforeTheFirstFrameArriveOnItInOrderAndUnheardOnesAreLost()
    {
        events.RegisterEventHandler("LevelLoadFinished", Recorder("h"));
        events.RegisterEventHandler("LevelLoading", Recorder("h"));
        events.SendEvent("LevelLoadFinished", true);
        // Nobody listens at this point, so the event is not kept, and the handler registered below
        // comes too late.
        events.SendEvent("LevelCompleted", "lost", 1);
        events.SendEvent("LevelLoading");
        events.SendEvent("LevelLoadFinished", false);
        events.RegisterEventHandler("LevelCompleted", Recorder("late"));
        Assert.Empty(received);

        host.Step();
        Assert.Equal(["h:LevelLoadFinished:True", "h:LevelLoading:", "h:LevelLoadFinished:False"], received);

        // A second step must not deliver the held events again.
        host.Step();
        Assert.Equal(3, received.Count);
    }

    [Fact]
    public void HeldBackEventsAreCheckedAgainWhenTheyAreDelivered()
    {
        var first = Recorder("first");
        events.RegisterEventHandler("LevelLoading", first);
        events.SendEvent("LevelLoading");
        // The event is already held, so delivery has to use the handlers registered at the step,
        // not those at the time of sending.
        events.UnRegisterEventHandler("LevelLoading", first);
        events.RegisterEventHandler("LevelLoading", Recorder("second"));

        host.Step();
        Assert.Equal(["second:LevelLoading:"], received);
    }

    [Fact]
    public void HandlersRunInRegistrationOrderAndUnregisteringRemovesOneEntry()
    {
        host.Step();
        var a = Recorder("a");
        events.RegisterEventHandler("LevelLoading", a);
        events.RegisterEventHandler("LevelLoading", Recorder("b"));
        events.RegisterEventHandler("LevelLoading", a);
        events.SendEvent("LevelLoading");
        Assert.Equal(["a:LevelLoading:", "b:LevelLoading:", "a:LevelLoading:"], received);

        received.Clear();
        // Only the first of the two entries for a goes, which leaves b before a.
        events.UnRegisterEventHandler("LevelLoading", a);
        // Has no handler to remove, and must neither fail nor touch LevelLoading.
        events.UnRegisterEventHandler("LevelPlayed", a);
        events.SendEvent("LevelLoading");
        Assert.Equal(["b:LevelLoading:", "a:LevelLoading:"], received);
    }

    [Fact]
    public void HandlersAddedOrEventsSentDuringADispatchAreHandledAtOnce()
    {
        host.Step();
        // The nested send returns before "outer end" is written, and the handler added here still
        // runs in the same dispatch, after the one that added it.
        events.RegisterEventHandler("LevelLoading", (id, _) =>
        {
            received.Add("outer");
            events.RegisterEventHandler("LevelLoading", (_, _) => received.Add("added"));
            events.SendEvent("LevelLoadFinished", true);
            received.Add("outer end");
        });
        events.RegisterEventHandler("LevelLoadFinished", (_, _) => received.Add("nested"));

        events.SendEvent("LevelLoading");
        Assert.Equal(["outer", "nested", "outer end", "added"], received);
    }

    [Fact]
    public void EventsSentByHandlersOnTheFirstFrameAreDispatchedAtOnce()
    {
        events.RegisterEventHandler("LevelLoading", (_, _) =>
        {
            received.Add("loading");
            events.SendEvent("LevelLoadFinished", true);
        });
        events.RegisterEventHandler("LevelLoadFinished", (_, _) => received.Add("finished"));
        events.SendEvent("LevelLoading");

        // Delivery of the held event starts the second send, which would be missing after this
        // single step if it were put off to the next frame.
        host.Step();
        Assert.Equal(["loading", "finished"], received);
    }
}
