namespace Quorvel;

/// <summary>Tells the opener how a popup was closed: cancelled, or with output data whose first element is an action.</summary>
public delegate void PopupClosed(bool cancelled, object[]? outData);
