using Quorvel.Platform;

namespace Quorvel;

/// <summary>Ties an object to the <see cref="ObjectPool"/> that made it and records whether it waits in that pool.</summary>
public sealed class PoolObject : Component
{
    /// <summary>Whether the object is in its pool (hidden, under the pool's parent) rather than handed out.</summary>
    public bool IsInPool { get; internal set; }

    /// <summary>The pool that made the object.</summary>
    public ObjectPool? Pool { get; internal set; }

    /// <summary>The object's group, with <see cref="ObjectPool.PoolBehaviour.GroupOpacity"/>.</summary>
    public UIGroup? Group { get; internal set; }
}
