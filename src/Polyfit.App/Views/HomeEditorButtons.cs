using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Localisation;
using Polyfit.Game.Screens;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>The home screen's way to the editor: "Create" and "Paste code" either side of "More games", and the line saying why a code did not open.</summary>
public static class HomeEditorButtons
{
    public static readonly Vector2 Size = new(275, 112);

    public static (Button Create, Button Paste) Build(MainScreen screen, EditorScreen editor)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var content = screen.SceneObject.Children.First(c => c.Name == "content");
        var captured = screen;
        var create = PillButton("create_button", content, Texts.Get("home.create"), Amber, Color.White, new Vector2(-362, -805), Size,
            MainScreen.OnCreateClicked, out _, fontSize: 40);
        var paste = PillButton("paste_code_button", content, Texts.Get("home.paste_code"), Violet, Color.White, new Vector2(362, -805), Size,
            () => captured.OnPasteClicked(), out _, fontSize: 40);
        screen.pasteMessage = Label("paste_message", content, "", 36, Coral, new Vector2(0, -880), new Vector2(1060, 50));
        screen.editor = editor;
        return (create, paste);
    }
}
