/*
 * Checks that the game's own event manager accepts and refuses data by the types it declares for
 * its events. A row is sent through a manager in a fresh world, and the handler count and the
 * error log tell whether it arrived.
 */
using Quorvel.Platform;
using Quorvel.Tessaline;
using Tessaline.Tests.Support;

namespace Tessaline.Tests.Game;

public sealed class GameEventManagerTests
{
    /// <summary>
    /// LevelUnlocked gets a string and is refused on type, which also shows that the event is
    /// declared: an undeclared id gives a different message.
    /// </summary>
    public static TheoryData<string, object[], string?> Sends => new()
    {
        { GameEventManager.LevelLoadingEvent, [], null },
        { GameEventManager.LevelLoadingEvent, [1], "[EventManager] Number of data items does not match number of types the event is expecting, eventId: LevelLoading" },
        { GameEventManager.LevelLoadFinishedEvent, [true], null },
        { GameEventManager.LevelLoadFinishedEvent, [1], "[EventManager] Mismatched data type for event, eventId: LevelLoadFinished" },
        { GameEventManager.LevelCompletedEvent, [new LevelData()], null },
        { GameEventManager.LevelUnlockedEvent, ["level"], "[EventManager] Mismatched data type for event, eventId: LevelUnlocked" },
    };

    [Theory]
    [MemberData(nameof(Sends))]
    public void TheGameEventsCarryTheirDeclaredData(string eventId, object[] data, string? error)
    {
        using var world = new TestWorld();
        using var log = new LogRecorder();
        var host = world.Start();
        var o = new SceneObject("events");
        var events = o.AddComponent<GameEventManager>();
        host.Scene.Add(o);
        // Events sent before the first step would be held back instead of reaching the handler
        // inside SendEvent.
        host.Step();
        var received = 0;
        events.RegisterEventHandler(eventId, (_, _) => received++);

        events.SendEvent(eventId, data);

        Assert.Equal(error == null ? 1 : 0, received);
        Assert.Equal(error == null ? [] : [error], log.Messages(LogLevel.Error));
    }
}
