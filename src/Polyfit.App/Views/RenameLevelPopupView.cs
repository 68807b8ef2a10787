using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The popup "rename_level": "Rename level", the name's field, the line saying why OK cannot be pressed, OK and Cancel.</summary>
public static class RenameLevelPopupView
{
    public sealed record View(RenameLevelPopup Popup, TextField Field, Button FieldButton, Button OkButton, Button CancelButton);

    public static View Build(SceneObject layer)
    {
        var popup = PopupRoot<RenameLevelPopup>(layer, PopupIds.RenameLevel);
        var panel = PopupCard(popup.SceneObject, popup, new Vector2(960, 720));

        Label("title", panel, Texts.Get("rename.title"), 64, Ink, new Vector2(0, 265), new Vector2(860, 90), bold: true);
        var field = Field("name_field", panel, new Vector2(0, 120), new Vector2(880, 130), out var fieldButton);
        popup.nameField = field;
        popup.messageText = Label("message", panel, "", 38, Coral, new Vector2(0, 20), new Vector2(860, 56));
        var ok = PillButton("ok_button", panel, Texts.Get("rename.ok"), Green, Color.White, new Vector2(0, -120), new Vector2(600, 130),
            () => popup.Confirm(), out _, fontSize: 58);
        var cancel = PillButton("cancel_button", panel, Texts.Get("rename.cancel"), Color.Hex("#E9EEF7"), Ink, new Vector2(0, -270), new Vector2(600, 100),
            () => popup.Cancel(), out _, fontSize: 46);
        popup.okButton = ok;
        // While the name is blank OK is faded as a whole rather than tinted (its lip and gloss would stay bright).
        ok.disabledTint = Color.White;
        popup.okFade = ok.SceneObject.AddComponent<GroupFade>();
        popup.primaryButton = ok;
        return new View(popup, field, fieldButton, ok, cancel);
    }

    // A white rounded box with an outline that turns blue with the focus, the text inset from its ends, and a caret;
    // it clips what it draws, so no text ever spills out of it. A press focuses it; Tab reaches it as a button.
    private static TextField Field(string name, SceneObject parent, Vector2 position, Vector2 size, out Button button)
    {
        var box = Node(name, parent, Centre, position, size);
        var frame = box.AddComponent<Image>();
        frame.Shape = ShapeKind.RoundedRectangle;
        frame.CornerRadius = 28;
        frame.Color = Color.Hex("#F5F8FD");
        frame.OutlineWidth = 5;
        box.AddComponent<Mask>();
        var label = Label("text", box, "", 52, Ink, Vector2.Zero, size);
        label.Rect.Stretch();
        Inset(label, 32, 32, Alignment.MiddleLeft);
        var selection = Shape("selection", label.SceneObject, ShapeKind.Rectangle, Blue.WithAlpha(0.22f), Vector2.Zero, new Vector2(0, 60));
        selection.SceneObject.SetActive(false);
        var caret = Shape("caret", label.SceneObject, ShapeKind.Rectangle, Blue, Vector2.Zero, new Vector2(4, 60));
        var field = box.AddComponent<TextField>();
        field.textLabel = label;
        field.caret = caret;
        field.selection = selection;
        field.frame = frame;
        field.outlineColor = Color.Hex("#C9D3E4");
        field.focusedOutlineColor = Blue;
        button = box.AddComponent<Button>();
        button.targetGraphic = frame;
        button.pressedTint = Color.White;
        button.onClick.AddListener(field.Focus);
        box.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        return field;
    }
}
