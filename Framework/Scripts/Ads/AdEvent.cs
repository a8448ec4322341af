namespace Quorvel;

/// <summary>An ad notification without data.</summary>
public delegate void AdEvent();
