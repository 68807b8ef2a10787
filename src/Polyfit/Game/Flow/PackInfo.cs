using Polyfit.Game.Board;

namespace Polyfit.Game.Flow;

/// <summary>One pack of the catalogue: its levels in play order and how it is unlocked.</summary>
public sealed class PackInfo
{
    /// <summary>Unique across all bundles; the key of all pack progress.</summary>
    public string packId = string.Empty;

    public string packName = string.Empty;

    public string packDescription = string.Empty;

    public PackUnlockType unlockType;

    /// <summary>Price in coins when <see cref="unlockType"/> is <see cref="PackUnlockType.Coins"/>.</summary>
    public int unlockCoinsAmount;

    /// <summary>
    /// False for a pack made for the run (the daily puzzle): its records and completions stay in memory and never
    /// enter the "game" section; its completions pay no gift and are not counted towards one.
    /// </summary>
    public bool saved = true;

    /// <summary>One text per level, in play order.</summary>
    public List<LevelTextResource> levelFiles = [];

    private List<LevelData>? levelDatas;

    /// <summary>
    /// The pack's levels, built on first request (one unparsed <see cref="LevelData"/> per level file);
    /// the same list on every later request.
    /// </summary>
    public IReadOnlyList<LevelData> LevelDatas
    {
        get
        {
            if (levelDatas == null)
            {
                levelDatas = new List<LevelData>(levelFiles.Count);
                for (var i = 0; i < levelFiles.Count; i++)
                {
                    levelDatas.Add(new LevelData(levelFiles[i], packId, i));
                }
            }

            return levelDatas;
        }
    }

    /// <summary>True once <see cref="LevelDatas"/> has been built.</summary>
    public bool HasLevelDats => levelDatas != null;

    public override string ToString() => packId;
}
