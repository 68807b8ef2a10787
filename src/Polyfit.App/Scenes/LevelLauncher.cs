using System.Globalization;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Game.Board;
using Polyfit.Game.Flow;
using Logger = Polyfit.Framework.Core.Logger;

namespace Polyfit.App.Scenes;

/// <summary>A level of the catalogue named by its pack id and its index in the pack (from 0): "PACK_ID:INDEX".</summary>
public readonly record struct LevelAddress(string PackId, int Index)
{
    public static bool TryParse(string? text, out LevelAddress address, out string error)
    {
        address = default;
        error = "";
        var colon = text?.LastIndexOf(':') ?? -1;
        if (text == null || colon <= 0 || colon == text.Length - 1)
        {
            error = $"'{text}' is not PACK_ID:INDEX";
            return false;
        }

        var pack = text[..colon];
        if (!CatalogueReader.IsValidId(pack))
        {
            error = $"'{pack}' is not a pack id (letters, digits, '_' and '-')";
            return false;
        }

        if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            error = $"'{text[(colon + 1)..]}' is not a level index (0, 1, 2, ...)";
            return false;
        }

        address = new LevelAddress(pack, index);
        return true;
    }

    /// <summary>The pack and level this names in <paramref name="bundles"/>, or false with the reason.</summary>
    public bool TryFind(IReadOnlyList<BundleInfo> bundles, out PackInfo pack, out LevelData level, out string error)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        pack = null!;
        level = null!;
        foreach (var bundle in bundles)
        {
            foreach (var candidate in bundle.packInfos)
            {
                if (!string.Equals(candidate.packId, PackId, StringComparison.Ordinal))
                {
                    continue;
                }

                if (Index < 0 || Index >= candidate.LevelDatas.Count)
                {
                    error = $"Pack {PackId} has levels 0 to {candidate.LevelDatas.Count - 1}, not {Index}";
                    return false;
                }

                pack = candidate;
                level = candidate.LevelDatas[Index];
                error = "";
                return true;
            }
        }

        error = $"There is no pack {PackId} in the catalogue";
        return false;
    }

    public override string ToString() => PackId + ":" + Index.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// Starts one level of the catalogue on the scene's first frame, after the home screen came up. A level that is
/// not in the catalogue, or of a pack the player has not bought (unless the configuration unlocks all packs), is
/// refused: the reason goes to the error log and the app quits.
/// </summary>
public sealed class LevelLauncher : Component
{
    [Setting] public LevelAddress address;

    /// <summary>True when the level could not be found or started.</summary>
    public bool Failed { get; private set; }

    /// <summary>True once the level was started.</summary>
    public bool Started { get; private set; }

    protected override void Start()
    {
        var game = GameManager.Instance;
        if (game == null)
        {
            Fail("There is no game manager");
            return;
        }

        if (!address.TryFind(game.BundleInfos, out var pack, out var level, out var error))
        {
            Fail(error);
            return;
        }

        if (game.IsPackLocked(pack))
        {
            Fail($"Pack {pack.packId} is locked: buy it in the game first, or set \"unlockAllPacks\" in {FileNames.GameConfig}");
            return;
        }

        game.StartLevel(pack, level);
        Started = game.ActiveLevelData == level;
        if (!Started)
        {
            Fail($"Level {address} could not be started");
        }
    }

    // A level that cannot be played is refused outright: the app ends (with exit code 2), a script is not left waiting.
    private void Fail(string reason)
    {
        Failed = true;
        Logger.LogError("LevelLauncher", reason);
        AppInfo.Quit();
    }
}
