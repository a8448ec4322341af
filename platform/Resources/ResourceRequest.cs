namespace Quorvel.Platform;

/// <summary>An asynchronous load of a named resource; it finishes on a frame after the one it was made in.</summary>
public sealed class ResourceRequest
{
    internal ResourceRequest(string name, long frame, Task<Resource?> load)
    {
        Name = name;
        RequestFrame = frame;
        Load = load;
    }

    /// <summary>The requested name.</summary>
    public string Name { get; }

    /// <summary>Whether the request has finished; <see cref="Asset"/> is then set or stays none.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded resource once done, or none when nothing of that name exists.</summary>
    public Resource? Asset { get; private set; }

    internal long RequestFrame { get; }

    internal Task<Resource?> Load { get; }

    internal void Finish()
    {
        Asset = Load.IsCompletedSuccessfully ? Load.Result : null;
        IsDone = true;
    }
}
