using Polyfit.Engine;

namespace Polyfit.Framework.Core;

/// <summary>Marker on every item an <see cref="ObjectPool"/> made: its pool and whether it is free.</summary>
public sealed class PoolObject : Component
{
#pragma warning disable CA1051, IDE1006 // the pool reads and writes these directly
    public bool isInPool;
    public ObjectPool? pool;
    public GroupFade? groupFade;
#pragma warning restore CA1051, IDE1006
}
