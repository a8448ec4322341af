/*
 * Checks how a pressed key travels through the stack of key handlers, from the top layer down
 * until one takes it. Layer is a scripted handler that writes each offer to the shared calls list,
 * so the list shows who was asked and in what order. Keys arrive either through ui.Input and a
 * host step or directly through DispatchKey, which returns whether a handler took the key. The
 * last test uses the real QuitOnBack component in place of a scripted bottom layer.
 */
using Quorvel.Platform;

namespace Platform.Tests.UI;

public sealed class KeyRoutingTests : IDisposable
{
    private readonly UIFixture ui = new();
    private readonly List<string> calls = [];

    public void Dispose() => ui.Dispose();

    private sealed class Layer(string name, List<string> calls, Func<Key, bool> takes) : IKeyHandler
    {
        public Action? OnTake { get; set; }

        public bool OnKeyPressed(Key key)
        {
            // Noted before the decision, so a handler that refuses or throws still appears in the
            // list.
            calls.Add($"{name}:{key}");
            if (!takes(key))
            {
                return false;
            }

            // Runs inside the dispatch, which lets a test change the handler stack while a key is
            // being delivered.
            OnTake?.Invoke();
            return true;
        }
    }

    [Fact]
    public void KeysAreOfferedFromTheTopLayerDownUntilOneTakesThem()
    {
        var home = new Layer("home", calls, _ => true);
        var screen = new Layer("screen", calls, k => k == Key.Escape);
        var popup = new Layer("popup", calls, _ => false);
        var lastPopup = new Layer("popup2", calls, _ => false);

        // Added out of order: the layer value decides, and within a layer the later one is asked first.
        ui.Host.UI.AddKeyHandler(popup, KeyLayer.Popups);
        ui.Host.UI.AddKeyHandler(home, KeyLayer.Home);
        ui.Host.UI.AddKeyHandler(screen, KeyLayer.Screens);
        ui.Host.UI.AddKeyHandler(lastPopup, KeyLayer.Popups);
        Assert.Equal([lastPopup, popup, screen, home], ui.Host.UI.KeyHandlers.ToArray());

        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        // The screen takes Escape, so home is not asked. The second step adds no entries, which
        // shows that one press is offered once.
        Assert.Equal(["popup2:Escape", "popup:Escape", "screen:Escape"], calls);

        calls.Clear();
        ui.Input.Press(Key.Digit1);
        ui.Host.StepFrames(2);
        Assert.Equal(["popup2:Digit1", "popup:Digit1", "screen:Digit1", "home:Digit1"], calls);

        // A removed layer is asked no more; adding one again moves it to the top of its layer.
        calls.Clear();
        ui.Host.UI.RemoveKeyHandler(screen);
        // The popup is still registered here. Adding it again moves it instead of duplicating it,
        // so it appears once below, now ahead of popup2.
        ui.Host.UI.AddKeyHandler(popup, KeyLayer.Popups);
        Assert.True(ui.Host.UI.DispatchKey(Key.Escape));
        Assert.Equal(["popup:Escape", "popup2:Escape", "home:Escape"], calls);
    }

    [Fact]
    public void AFailingLayerIsLoggedAndTheKeyGoesOnAndALayerMayRemoveOthersWhileHandling()
    {
        using var log = new LogRecorder();
        var below = new Layer("below", calls, _ => true);
        var thrower = new Layer("thrower", calls, _ => throw new InvalidOperationException("boom"));
        ui.Host.UI.AddKeyHandler(below, KeyLayer.Home);
        ui.Host.UI.AddKeyHandler(thrower, KeyLayer.Popups);

        // A handler that throws counts as not having taken the key, so the result is true thanks
        // to the layer below.
        Assert.True(ui.Host.UI.DispatchKey(Key.Escape));
        Assert.Equal(["thrower:Escape", "below:Escape"], calls);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("[UISystem] Key handler Layer failed on Escape", StringComparison.Ordinal));

        // A popup that closes on the key and takes its own layer away with it.
        calls.Clear();
        ui.Host.UI.RemoveKeyHandler(thrower);
        var closing = new Layer("closing", calls, _ => false);
        var other = new Layer("other", calls, _ => true);
        // Assigned after construction because the callback refers to the handler itself.
        other.OnTake = () => ui.Host.UI.RemoveKeyHandler(other);
        ui.Host.UI.AddKeyHandler(other, KeyLayer.Screens);
        ui.Host.UI.AddKeyHandler(closing, KeyLayer.Popups);
        Assert.True(ui.Host.UI.DispatchKey(Key.Escape));
        Assert.True(ui.Host.UI.DispatchKey(Key.Escape));
        // In the first dispatch "other" takes the key and removes itself; the second therefore
        // falls through to "below", which is still registered from the first half.
        Assert.Equal(["closing:Escape", "other:Escape", "closing:Escape", "below:Escape"], calls);
    }

    [Fact]
    public void TheShowcaseQuitsOnEscapeOnlyThroughTheHomeLayer()
    {
        var quit = ui.Root.AddComponent<QuitOnBack>();
        var screen = new Layer("screen", calls, k => k == Key.Escape);
        ui.Host.UI.AddKeyHandler(screen, KeyLayer.Screens);
        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        // The screen layer lies above QuitOnBack and takes Escape, so the quit request is not
        // made.
        Assert.False(ui.Host.QuitRequested);

        ui.Host.UI.RemoveKeyHandler(screen);
        ui.Input.Press(Key.Enter);
        ui.Host.StepFrames(2);
        // Enter does reach QuitOnBack now, but it does not cause a quit.
        Assert.False(ui.Host.QuitRequested);
        ui.Input.Press(Key.Escape);
        ui.Host.StepFrames(2);
        Assert.True(ui.Host.QuitRequested);

        // Disabled, it leaves the stack.
        quit.Enabled = false;
        // No step in between: disabling the component removes its handler at once.
        Assert.DoesNotContain(quit, ui.Host.UI.KeyHandlers);
    }
}
