namespace Quorvel.Platform;

/// <summary>Quits the app when the back key (Escape) is pressed: the behaviour of a home screen.</summary>
public sealed class QuitOnBack : Component
{
    /// <inheritdoc/>
    protected override void OnUpdate()
    {
        if (App.BackPressed)
        {
            App.Quit();
        }
    }
}
