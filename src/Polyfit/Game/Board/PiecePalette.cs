using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Framework.Core;

namespace Polyfit.Game.Board;

/// <summary>
/// The player's colour-vision setting, kept in the preference store, and the board's follower of it: the board's
/// piece colours are the palette of the setting, and pieces already shown take the new colours at once.
/// </summary>
public sealed class PiecePalette : Component
{
    /// <summary>The preference that holds the setting (one of <see cref="ColorVision.Keys"/>).</summary>
    public const string PrefsKey = "color_vision";

    private GameArea? board;
    private ColorVisionMode? applied;

    /// <summary>The setting; a missing or unknown value is normal vision.</summary>
    public static ColorVisionMode Mode
    {
        get => ColorVision.Parse(Prefs.GetString(PrefsKey, ColorVision.Keys[0]));
        set
        {
            if (value == Mode && Prefs.HasKey(PrefsKey))
            {
                return;
            }

            Prefs.SetString(PrefsKey, ColorVision.Keys[(int)value]);
            Prefs.Save();
            Logger.Log("PiecePalette", "Colour vision: " + ColorVision.Keys[(int)value]);
        }
    }

    protected override void Awake() => board = GetComponent<GameArea>();

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var mode = Mode;
        if (board == null || mode == applied)
        {
            return;
        }

        applied = mode;
        board.shapeColors = BoardArtwork.CreateShapeColors(mode);
        foreach (var shape in board.ShapeObjects)
        {
            board.SetShapeTileColor(shape);
        }

        foreach (var hint in board.HintShapeObjects)
        {
            board.SetShapeTileColor(hint);
        }

        if (board.ActiveShapeObjectPlacement is { } preview)
        {
            board.SetShapeTileColor(preview);
        }
    }
}
