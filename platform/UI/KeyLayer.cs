namespace Quorvel.Platform;

/// <summary>The standing order of key-handler layers: higher layers are asked first.</summary>
public static class KeyLayer
{
    /// <summary>The home action (quit on the home screen); asked last.</summary>
    public const int Home = 0;

    /// <summary>The current screen and its back stack.</summary>
    public const int Screens = 100;

    /// <summary>Open popups; asked first.</summary>
    public const int Popups = 200;
}
