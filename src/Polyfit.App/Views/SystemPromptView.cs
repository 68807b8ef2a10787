using System.Numerics;
using Polyfit.Engine;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Services;
using Polyfit.Engine.Ui;
using Polyfit.Framework.Ui;
using static Polyfit.App.Views.Palette;
using static Polyfit.App.Views.UiKit;

namespace Polyfit.App.Views;

/// <summary>
/// The frame of a question the device itself asks (consent, review): its own canvas above every scene, a
/// dimmed backdrop that takes every press, and a card in the game's look. It lives across scene loads until
/// it is answered.
/// </summary>
public static class SystemPromptView
{
    public const int SortOrder = 20000; // the device's own questions stand over everything, full-screen ads included

    /// <summary>The prompt's root (its own canvas) and the card's face, where its content goes.</summary>
    public sealed record View(SceneObject Root, SceneObject Face)
    {
        /// <summary>A wrapped, centred paragraph on the card, drawn smaller where a font's lines would not fit.</summary>
        public TextLabel Text(string name, string text, float size, Color color, float y, float height, bool bold = false)
        {
            var label = Label(name, Face, text, size, color, new Vector2(0, y), new Vector2(Face.Rect.Rect.Width - 120, height), bold);
            label.Wrap = true;
            label.ShrinkToFit = true;
            return label;
        }

        public void Close() => Root.Destroy();
    }

    /// <summary>Builds the frame; Escape, which the prompt holds while it is up, calls <paramref name="onBack"/>.</summary>
    public static View Build(string name, Vector2 cardSize, Action onBack)
    {
        var root = new SceneObject(name);
        root.KeepAcrossLoads();
        root.AddComponent<Canvas>().sortOrder = SortOrder;
        root.AddComponent<PromptKeys>().onBack = onBack;
        var backdrop = Stretched("backdrop", root).AddComponent<Image>();
        backdrop.Color = new Color(0.08f, 0.1f, 0.2f, 0.6f);
        backdrop.RaycastTarget = true;

        var fitted = Node("card_fit", root, Centre, Vector2.Zero, cardSize + new Vector2(80, 80));
        fitted.AddComponent<FitInside>().size = cardSize + new Vector2(80, 80);
        var face = CardPanel("card", fitted, Vector2.Zero, cardSize, 64, Palette.Card);
        face.RaycastTarget = true;
        return new View(root, face.SceneObject);
    }

    /// <summary>Holds the keys while the prompt is up, as a device's own dialog does: the game underneath reads none.</summary>
    private sealed class PromptKeys : Component
    {
        public Action? onBack;
        private object? before;

        protected override void Awake()
        {
            before = Runtime.Current.Input.KeyOwner;
            Runtime.Current.Input.KeyOwner = this;
        }

        protected override void Update()
        {
            if (Runtime.Current.Input.GetKeyDownFor(this, Key.Escape))
            {
                onBack?.Invoke();
            }
        }

        protected override void OnDestroy()
        {
            if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current.Input.KeyOwner, this))
            {
                Runtime.Current.Input.KeyOwner = before;
            }
        }
    }
}
