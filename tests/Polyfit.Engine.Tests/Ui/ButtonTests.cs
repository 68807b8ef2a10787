/*
 * Drives buttons on a test canvas and checks their look, their clicks and their listeners. Each
 * test builds its own UiFixture and adds Button components to image boxes; pointer input goes in
 * through the fixture's host at (50, 50), inside a box of 100 by 100. The pressed look is read
 * after a Step, while the listeners of a Click have run by the time it returns.
 */
using System.Numerics;
using Polyfit.Engine.Basics;
using Polyfit.Engine.Core;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class ButtonTests
{
    [Fact]
    public void PressedLookLasts_WhileThePointerIsDown()
    {
        using var f = new UiFixture();
        var obj = UiFixture.ImageBox("button", f.Canvas, 0, 0, 100, 100);
        var button = obj.AddComponent<Button>();
        button.pressedScale = 0.9f;
        var image = obj.GetComponent<Image>()!;

        f.Host.PointerDown(new Vector2(50, 50));
        f.Host.Step();
        Assert.True(button.IsPressed);
        Assert.Equal(button.pressedTint, image.StateTint);
        // Compared with a tolerance, as the scale is a float.
        Assert.Equal(0.9f, obj.Rect.LocalScale.X, 1e-5f);

        f.Host.PointerUp(new Vector2(50, 50));
        f.Host.Step();
        Assert.False(button.IsPressed);
        Assert.Equal(button.normalTint, image.StateTint);
        Assert.Equal(1f, obj.Rect.LocalScale.X, 1e-5f);
    }

    [Fact]
    public void ANonInteractableButtonSwallowsThePress_AndDoesNotClick()
    {
        using var f = new UiFixture();
        var behind = UiFixture.ImageBox("behind", f.Canvas, 0, 0, 100, 100).AddComponent<Button>();
        // Covers the same area and is added later, so it lies on top and gets the pointer first.
        var front = UiFixture.ImageBox("front", f.Canvas, 0, 0, 100, 100).AddComponent<Button>();
        var clicks = new List<string>();
        behind.onClick.AddListener(() => clicks.Add("behind"));
        front.onClick.AddListener(() => clicks.Add("front"));
        front.Interactable = false;
        f.Host.Click(new Vector2(50, 50));
        Assert.Empty(clicks);
        // Calling Press directly must respect Interactable as well, not only the pointer route.
        front.Press();
        Assert.Empty(clicks);
        front.Interactable = true;
        f.Host.Click(new Vector2(50, 50));
        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void ListenersRunInOrder_AndAFailingOneDoesNotStopTheRest()
    {
        using var f = new UiFixture();
        var button = UiFixture.ImageBox("button", f.Canvas, 0, 0, 100, 100).AddComponent<Button>();
        var calls = new List<int>();
        button.onClick.AddListener(() => calls.Add(1));
        // The exception has to be caught where the listeners are called; otherwise it would escape
        // from Click and the third listener would not run.
        button.onClick.AddListener(() => throw new InvalidOperationException("listener"));
        button.onClick.AddListener(() =>
        {
            calls.Add(3);
            button.onClick.AddListener(() => calls.Add(4)); // takes effect from the next click
        });
        f.Host.Click(new Vector2(50, 50));
        Assert.Equal([1, 3], calls);
        f.Host.Click(new Vector2(50, 50));
        // The first click gives 1, 3 and adds a listener; the second gives 1, 3, 4 and adds
        // another, which would first run on a third click.
        Assert.Equal([1, 3, 1, 3, 4], calls);
    }

    [Fact]
    public void AClonedButtonHasItsOwnListeners_AndSettings()
    {
        using var f = new UiFixture();
        var template = UiFixture.ImageBox("template", f.Canvas, 0, 0, 100, 100);
        var original = template.AddComponent<Button>();
        original.pressedTint = Color.Red;
        var count = 0;
        original.onClick.AddListener(() => count++);
        // Settings are copied but listeners are not: a click on the copy must not run the
        // template's handlers.
        var copy = SceneObject.Clone(template, f.Canvas).GetComponent<Button>()!;
        Assert.Equal(Color.Red, copy.pressedTint);
        Assert.Equal(0, copy.onClick.ListenerCount);
        // The reference must lead to the copy's own Image. Carried over as it was, it would make
        // the copy tint the template.
        Assert.Same(copy.SceneObject.GetComponent<Image>(), copy.TargetGraphic);
    }
}
