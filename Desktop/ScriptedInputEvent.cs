namespace Quorvel.Tessaline;

/// <summary>One scripted input event, applied at the start of its frame (frame 1 is the first); Path holds a dropped path or typed text.</summary>
public sealed record ScriptedInputEvent(int Frame, ScriptedInputKind Kind, float X = 0, float Y = 0, float Delta = 0, int Id = 0, string Key = "", string Path = "");
