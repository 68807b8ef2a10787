using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;


namespace Polyfit.Framework.Core;

/// <summary>Marker on every item an <see cref="ObjectPool"/> made: its pool and whether it is free.</summary>
public sealed class PoolObject : Component
{
    public bool isInPool;
    public ObjectPool? pool;
    public GroupFade? groupFade;
}
