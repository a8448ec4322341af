namespace Quorvel.Platform;

/// <summary>Key routing: a stack of key-handler layers, asked from the top until one takes the key.</summary>
/// <remarks>
/// Layers are ordered by <see cref="KeyLayer"/> value; within one value the handler added last is asked first.
/// Keys are delivered after the frame's pointer events, one key at a time in the order they went down.
/// </remarks>
public sealed partial class UISystem
{
    private readonly List<(IKeyHandler Handler, int Layer)> keyHandlers = [];

    /// <summary>Key-handler layers from the top (asked first) down, for diagnostics and tests.</summary>
    public IEnumerable<IKeyHandler> KeyHandlers
    {
        get
        {
            for (var i = keyHandlers.Count - 1; i >= 0; i--)
            {
                yield return keyHandlers[i].Handler;
            }
        }
    }

    /// <summary>Adds a handler on a layer (see <see cref="KeyLayer"/>); adding it again moves it to the top of its layer.</summary>
    public void AddKeyHandler(IKeyHandler handler, int layer)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RemoveKeyHandler(handler);
        var at = keyHandlers.Count;
        while (at > 0 && keyHandlers[at - 1].Layer > layer)
        {
            at--;
        }

        keyHandlers.Insert(at, (handler, layer));
    }

    /// <summary>Removes a handler (an unknown one is ignored).</summary>
    public void RemoveKeyHandler(IKeyHandler handler)
    {
        for (var i = keyHandlers.Count - 1; i >= 0; i--)
        {
            if (keyHandlers[i].Handler == handler)
            {
                keyHandlers.RemoveAt(i);
            }
        }
    }

    /// <summary>Offers one key to the layers from the top; true when a layer took it.</summary>
    public bool DispatchKey(Key key)
    {
        for (var i = keyHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= keyHandlers.Count)
            {
                // A handler removed layers above it while handling.
                continue;
            }

            var handler = keyHandlers[i].Handler;
            try
            {
                if (handler.OnKeyPressed(key))
                {
                    return true;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"[UISystem] Key handler {handler.GetType().Name} failed on {key}: {ex}");
            }
        }

        return false;
    }

    private void DispatchKeys(InputSnapshot input)
    {
        var keys = input.KeysPressed;
        for (var i = 0; i < keys.Count; i++)
        {
            DispatchKey(keys[i]);
        }
    }
}
