namespace Quorvel.Platform;

/// <summary>Quits the app when the back key (Escape) reaches the home layer: the behaviour of a home screen.</summary>
public sealed class QuitOnBack : Component, IKeyHandler
{
    /// <inheritdoc/>
    public bool OnKeyPressed(Key key)
    {
        if (key != Key.Escape)
        {
            return false;
        }

        App.Quit();
        return true;
    }

    /// <inheritdoc/>
    protected override void OnEnabled() => App.Host.UI.AddKeyHandler(this, KeyLayer.Home);

    /// <inheritdoc/>
    protected override void OnDisabled() => App.Host.UI.RemoveKeyHandler(this);
}
