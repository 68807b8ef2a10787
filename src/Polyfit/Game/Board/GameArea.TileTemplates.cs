using Polyfit.Engine.Core;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Board;

public sealed partial class GameArea
{
    /// <summary>
    /// One set of board artwork: a shape tile, an open cell, a block cell and the border drawn under every cell,
    /// each anchored at its parent's centre with a centred pivot, and the pools made from them at start-up.
    /// </summary>
    public sealed class TileTemplates
    {
        /// <summary>One cell of a shape; carries a <see cref="Tile"/>.</summary>
        public SceneObject? tileTemplate;

        /// <summary>An open grid cell.</summary>
        public SceneObject? emptyGridTileTemplate;

        /// <summary>A block grid cell.</summary>
        public SceneObject? blockGridTileTemplate;

        /// <summary>The border drawn under every existing grid cell.</summary>
        public SceneObject? borderGridTileTemplate;

        /// <summary>Pools over the templates; null where the template is missing or before start-up.</summary>
        public ObjectPool? TilePool { get; private set; }

        public ObjectPool? EmptyGridTilePool { get; private set; }

        public ObjectPool? BlockGridTilePool { get; private set; }

        public ObjectPool? BorderGridTilePool { get; private set; }

        /// <summary>The width and height of the shape tile template's rectangle (zero without one).</summary>
        public System.Numerics.Vector2 TileNativeSize => tileTemplate?.Rect.Size ?? System.Numerics.Vector2.Zero;

        /// <summary>Creates the pools (tile, open cell, block, border), each starting with one hidden item.</summary>
        public void CreatePools(SceneObject poolContainer)
        {
            TilePool = CreatePool(tileTemplate, poolContainer);
            EmptyGridTilePool = CreatePool(emptyGridTileTemplate, poolContainer);
            BlockGridTilePool = CreatePool(blockGridTileTemplate, poolContainer);
            BorderGridTilePool = CreatePool(borderGridTileTemplate, poolContainer);
        }

        /// <summary>Hands every item back: block tiles, border tiles, open cells, shape tiles.</summary>
        public void ReturnAllToPools()
        {
            BlockGridTilePool?.ReturnAllObjectsToPool();
            BorderGridTilePool?.ReturnAllObjectsToPool();
            EmptyGridTilePool?.ReturnAllObjectsToPool();
            TilePool?.ReturnAllObjectsToPool();
        }

        private static ObjectPool? CreatePool(SceneObject? template, SceneObject poolContainer) =>
            template is null ? null : new ObjectPool(template, 1, poolContainer, ObjectPool.PoolBehaviour.GroupFade);
    }
}
