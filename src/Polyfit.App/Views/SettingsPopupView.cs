using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Drawing;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Audio;
using Polyfit.Framework.Economy;
using Polyfit.Framework.Localisation;
using Polyfit.Framework.Ui;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The popup "settings": a card with a title and a close button, one row per setting (a caption that can be
/// tapped and a switch), the contact button and the version. Rows are stacked from the top; the card grows with
/// them.
/// </summary>
public static class SettingsPopupView
{
    public const float CardWidth = 880f;
    public const float RowHeight = 150f;
    public const float RowSpacing = 28f;
    private const float HeaderHeight = 250f;
    private const float FooterHeight = 330f;

    public sealed record View(SettingsPopup Popup, ToggleSlider Music, ToggleSlider Sound, Button ContactButton, Button CloseButton,
        TextLabel Version, SceneObject Rows, Button? ColorVisionButton = null, Button? LanguageButton = null);

    /// <summary>Builds the popup under <paramref name="layer"/>; <paramref name="contactUrl"/> is the support page.</summary>
    public static View Build(SceneObject layer, string contactUrl)
    {
        var root = Stretched("popup_settings", layer);
        var popup = root.AddComponent<SettingsPopup>();
        root.AddComponent<GroupFade>();
        popup.animDuration = 0.3f;
        popup.animType = Popup.AnimType.Zoom;
        popup.animCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(0.7f, 1.05f), new Keyframe(1f, 1f));
        popup.canAndroidBackClosePopup = true;
        popup.contactUrl = contactUrl;

        // A tap beside the card closes the popup, as the close button does.
        var backdrop = Stretched("backdrop", root);
        var dim = backdrop.AddComponent<Image>();
        dim.Color = new Color(0.08f, 0.1f, 0.2f, 0.55f);
        Clickable(backdrop, dim, 1f, () => popup.Hide(true));

        // One row per setting; a new row takes the next index and counts here, and the card grows with it.
        const int rowCount = 4;
        var cardHeight = HeaderHeight + (rowCount * RowHeight) + ((rowCount - 1) * RowSpacing) + FooterHeight;
        var fitted = Node("panel_fit", root, Centre, Vector2.Zero, new Vector2(CardWidth + 80, cardHeight + 120));
        fitted.AddComponent<FitInside>().size = new Vector2(CardWidth + 80, cardHeight + 120);
        var panel = Node("panel", fitted, Centre, Vector2.Zero, new Vector2(CardWidth, cardHeight));
        popup.animContainer = panel.Rect;
        var card = CardPanel("card", panel, Vector2.Zero, new Vector2(CardWidth, cardHeight), 64, Card);

        // The card takes presses itself, so a tap on it does not reach the backdrop.
        card.RaycastTarget = true;

        var top = cardHeight / 2f;
        Label("title", panel, Texts.Get("settings.title"), 76, Ink, new Vector2(0, top - 120), new Vector2(560, 110), bold: true); // clear of the close button
        var close = CloseButton(panel, new Vector2((CardWidth / 2f) - 86, top - 86), () => popup.Hide(true));

        var rows = Node("rows", panel, new Vector2(0.5f, 1f), new Vector2(0, -HeaderHeight), new Vector2(CardWidth - 120, 10),
            pivot: new Vector2(0.5f, 1f));
        var music = ToggleRow(rows, 0, "music", Texts.Get("settings.music"), MusicIcon);
        var sound = ToggleRow(rows, 1, "sound", Texts.Get("settings.sound"), SoundIcon);
        popup.musicToggle = music;
        popup.soundToggle = sound;
        var colorVision = ChoiceRow(rows, 2, "color_vision", Texts.Get("settings.colours"), ColoursIcon, popup.OnColorVisionClicked, out var colorVisionText);
        popup.colorVisionText = colorVisionText;
        var language = ChoiceRow(rows, 3, "language", Texts.Get("settings.language"), LanguageIcon, popup.OnLanguageClicked, out var languageText);
        popup.languageText = languageText;

        var bottom = -cardHeight / 2f;
        LinkFailedNote? note = null;
        var contact = PillButton("contact_button", panel, Texts.Get("settings.contact"), Blue, Color.White, new Vector2(0, bottom + 190), new Vector2(560, 150),
            () => note!.Press(popup.OnClickContactUs), out var contactLabel, fontSize: 58);
        note = contact.SceneObject.AddComponent<LinkFailedNote>();
        note.label = contactLabel;
        popup.versionText = Label("version", panel, "", 38, Muted, new Vector2(0, bottom + 62), new Vector2(700, 56));
        return new View(popup, music, sound, contact, close, popup.versionText, rows, colorVision, language);
    }

    /// <summary>
    /// The round gear button that opens the popup, as the home screen and the top bar show it; it starts
    /// hidden behind nothing and plays the click.
    /// </summary>
    public static Button GearButton(string name, SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var gear = Node(name, parent, anchor, position, new Vector2(124, 124));
        gear.AddComponent<HitArea>();
        Shape("shadow", gear, ShapeKind.Circle, new Color(0.12f, 0.16f, 0.3f, 0.14f), new Vector2(0, -8), new Vector2(124));
        var face = Shape("face", gear, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(124));
        var icon = Node("icon", gear, Centre, Vector2.Zero, new Vector2(80));
        for (var i = 0; i < 8; i++)
        {
            var arm = Node("tooth_" + i, icon, Centre, Vector2.Zero, new Vector2(10));
            arm.Rect.Rotation = i * 45f;
            Shape("tooth", arm, ShapeKind.RoundedRectangle, Ink, new Vector2(0, 29), new Vector2(20, 22), radius: 4);
        }

        Shape("wheel", icon, ShapeKind.Circle, Ink, Vector2.Zero, new Vector2(62));
        Shape("hole", icon, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(24));
        var button = gear.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.94f;
        button.onClick.AddListener(static () => PopupManager.Instance?.Show(PopupIds.Settings));
        gear.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        return button;
    }

    /// <summary>A row: an icon and a caption on the left, both tapping the switch, and the switch on the right.</summary>
    private static ToggleSlider ToggleRow(SceneObject rows, int index, string name, string caption, Action<SceneObject> icon)
    {
        var row = Row(rows, index, name, caption, icon, out var captionArea);
        var toggle = Toggle(row, new Vector2((row.Rect.SizeDelta.X / 2f) - 150, 0));
        Clickable(captionArea, captionArea.AddComponent<HitArea>(), 0.97f, toggle.Toggle);

        // Off, the icon fades and a slash crosses it.
        var picture = captionArea.Find("icon")!;
        var slash = Shape("off_slash", picture, ShapeKind.RoundedRectangle, Ink, Vector2.Zero, new Vector2(84, 9), radius: 4.5f);
        slash.OutlineWidth = 4;
        slash.OutlineColor = Color.Hex("#EEF3FF");
        slash.Rect.Rotation = -45f;
        var state = picture.AddComponent<SwitchIcon>();
        state.toggle = toggle;
        state.picture = picture.AddComponent<GroupFade>();
        state.slash = slash.SceneObject;
        return toggle;
    }

    /// <summary>A row whose control is a pill showing the current choice; a press, on it or on the caption, takes the next one.</summary>
    private static Button ChoiceRow(SceneObject rows, int index, string name, string caption, Action<SceneObject> icon, Action next, out TextLabel choice)
    {
        var row = Row(rows, index, name, caption, icon, out var captionArea);
        var button = PillButton(name + "_button", row, "", Blue, Color.White, new Vector2((row.Rect.SizeDelta.X / 2f) - 165, 6), new Vector2(300, 88),
            next, out choice, fontSize: 34);
        Clickable(captionArea, captionArea.AddComponent<HitArea>(), 0.97f, next);
        return button;
    }

    /// <summary>
    /// Row <paramref name="index"/> (from the top) of the card: a light band with an icon and a caption on its left;
    /// the setting's control goes on the right half. The card is sized for the rows that <see cref="Build"/> makes.
    /// </summary>
    public static SceneObject Row(SceneObject rows, int index, string name, string caption, Action<SceneObject> icon, out SceneObject captionArea)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var width = CardWidth - 120;
        var row = Node("row_" + name, rows, new Vector2(0.5f, 1f), new Vector2(0, -(index * (RowHeight + RowSpacing))),
            new Vector2(width, RowHeight), pivot: new Vector2(0.5f, 1f));
        var band = Stretched("band", row).AddComponent<Image>();
        band.Shape = ShapeKind.RoundedRectangle;
        band.CornerRadius = 40;
        band.Color = Color.Hex("#EEF3FF");
        band.RaycastTarget = false;

        // The caption's press area ends before the control's (a choice pill's left edge lies 445 from the row's).
        captionArea = Node("caption", row, new Vector2(0, 0.5f), new Vector2(225, 0), new Vector2(430, RowHeight));
        icon(Node("icon", captionArea, Centre, new Vector2(-125, 0), new Vector2(90)));
        var text = Label("text", captionArea, caption, 56, Ink, new Vector2(84, 2), new Vector2(260, 90), bold: true, alignment: Alignment.MiddleLeft);
        text.ShrinkToFit = true;
        return row;
    }

    /// <summary>An on/off switch: a rounded track, "ON"/"OFF" inside it and a round knob that slides and changes colour.</summary>
    private static ToggleSlider Toggle(SceneObject parent, Vector2 position)
    {
        var size = new Vector2(200, 96);
        var track = Node("toggle", parent, Centre, position, size);
        track.SetActive(false);
        var trackImage = track.AddComponent<Image>();
        trackImage.Shape = ShapeKind.RoundedRectangle;
        trackImage.CornerRadius = size.Y / 2f;
        trackImage.Color = Color.Hex("#DCE3F0");
        var slider = track.AddComponent<ToggleSlider>();
        var on = Label("on", track, Texts.Get("settings.on"), 32, Green, new Vector2(-44, 2), new Vector2(90, 50), bold: true);
        var off = Label("off", track, Texts.Get("settings.off"), 32, Muted, new Vector2(44, 2), new Vector2(90, 50), bold: true);
        var area = Node("slide_area", track, Centre, Vector2.Zero, new Vector2(size.X - size.Y, 10));
        var knob = Node("knob", area, Centre, Vector2.Zero, new Vector2(78, 78));
        Shape("knob_shadow", knob, ShapeKind.Circle, new Color(0.12f, 0.16f, 0.3f, 0.18f), new Vector2(0, -5), new Vector2(78));
        var knobFace = Shape("knob_face", knob, ShapeKind.Circle, Color.White, Vector2.Zero, new Vector2(78));
        knob.AddComponent<ToggleSliderHandle>();
        slider.handle = knob.Rect;
        slider.handleSlideArea = area.Rect;
        slider.handleAnimSpeed = 0.2f;
        slider.handleColorGraphic = knobFace;
        slider.handleOnColor = Green;
        slider.handleOffColor = Color.Hex("#9AA6BA");
        slider.onText = on;
        slider.offText = off;
        track.SetActive(true);
        return slider;
    }

    private static void Clickable(SceneObject target, Graphic graphic, float pressedScale, Action onClick)
    {
        var button = target.AddComponent<Button>();
        button.targetGraphic = graphic;
        button.pressedScale = pressedScale;
        button.pressedTint = Color.White;
        button.onClick.AddListener(onClick);
        target.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
    }

    private static Button CloseButton(SceneObject parent, Vector2 position, Action onClick)
    {
        var close = Node("close_button", parent, Centre, position, new Vector2(104, 104));
        close.AddComponent<HitArea>();
        var face = Shape("face", close, ShapeKind.Circle, Color.Hex("#EEF3FF"), Vector2.Zero, new Vector2(104));
        var cross = Node("cross", close, Centre, Vector2.Zero, new Vector2(10));
        cross.Rect.Rotation = 45f;
        Shape("bar_a", cross, ShapeKind.RoundedRectangle, Ink, Vector2.Zero, new Vector2(52, 12), radius: 6);
        Shape("bar_b", cross, ShapeKind.RoundedRectangle, Ink, Vector2.Zero, new Vector2(12, 52), radius: 6);
        var button = close.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.92f;
        button.onClick.AddListener(onClick);
        close.AddComponent<ButtonSound>().soundId = SoundIds.ButtonClick;
        return button;
    }

    // Three overlapping discs of piece colours.
    private static void ColoursIcon(SceneObject icon)
    {
        Shape("red", icon, ShapeKind.Circle, Coral, new Vector2(-12, 10), new Vector2(44));
        Shape("blue", icon, ShapeKind.Circle, Blue.WithAlpha(0.9f), new Vector2(14, 10), new Vector2(44));
        Shape("amber", icon, ShapeKind.Circle, Amber.WithAlpha(0.9f), new Vector2(1, -14), new Vector2(44));
    }

    // A note: a filled head and a stem with a flag.
    private static void MusicIcon(SceneObject icon)
    {
        Shape("head", icon, ShapeKind.Circle, Violet, new Vector2(-12, -22), new Vector2(38, 32));
        Shape("stem", icon, ShapeKind.Rectangle, Violet, new Vector2(5, 6), new Vector2(8, 62));
        Shape("flag", icon, ShapeKind.RoundedRectangle, Violet, new Vector2(20, 30), new Vector2(30, 12), radius: 5).Rect.Rotation = -30f;
    }

    // A speaker: a box, a cone and three bars of rising height.
    private static void SoundIcon(SceneObject icon)
    {
        Shape("box", icon, ShapeKind.RoundedRectangle, Coral, new Vector2(-26, 0), new Vector2(20, 28), radius: 3);
        Shape("cone", icon, ShapeKind.TriangleUp, Coral, new Vector2(-12, 0), new Vector2(52, 30)).Rect.Rotation = 90f;
        for (var i = 0; i < 3; i++)
        {
            Shape("bar_" + i, icon, ShapeKind.RoundedRectangle, Coral.WithAlpha(1f - (i * 0.2f)), new Vector2(14 + (i * 14), 0),
                new Vector2(8, 18 + (i * 14)), radius: 4);
        }
    }

    // A globe: a teal disc crossed by its equator, two parallels and a meridian.
    private static void LanguageIcon(SceneObject icon)
    {
        Shape("globe", icon, ShapeKind.Circle, Teal, Vector2.Zero, new Vector2(66));
        Shape("equator", icon, ShapeKind.RoundedRectangle, Color.White, Vector2.Zero, new Vector2(66, 6), radius: 3);
        Shape("north", icon, ShapeKind.RoundedRectangle, Color.White, new Vector2(0, 17), new Vector2(52, 5), radius: 2.5f);
        Shape("south", icon, ShapeKind.RoundedRectangle, Color.White, new Vector2(0, -17), new Vector2(52, 5), radius: 2.5f);
        Shape("meridian", icon, ShapeKind.RoundedRectangle, Color.White, Vector2.Zero, new Vector2(6, 66), radius: 3);
    }
}

/// <summary>A setting's icon that shows the switch's state: faded with a slash over it while off.</summary>
public sealed class SwitchIcon : Component
{
    [Setting] public ToggleSlider? toggle;
    [Setting] public GroupFade? picture;
    [Setting] public SceneObject? slash;

    /// <summary>The icon's alpha while its switch is off.</summary>
    public const float OffAlpha = 0.55f;

    protected override void LateUpdate()
    {
        if (toggle == null)
        {
            return;
        }

        var on = toggle.IsOn;
        if (slash != null && slash.ActiveSelf == on)
        {
            slash.SetActive(!on);
        }

        if (picture != null)
        {
            picture.Alpha = on ? 1f : OffAlpha;
        }
    }
}
