/*
 * Tests how a group fade affects what lies below it: alpha, drawing and button input. Alphas
 * multiply up the parent chain until a group ignores its parents, and the product reaches the draw
 * list as the command's colour. Turning a group's interaction off reaches the button without any
 * change to the button itself.
 */
using Polyfit.Engine.Basics;
using Polyfit.Engine.Ui;

namespace Polyfit.Engine.Tests.Ui;

public class GroupFadeTests
{
    [Fact]
    public void AlphaMultipliesDownTheHierarchy_UntilAGroupIgnoresItsParents()
    {
        using var f = new UiFixture();
        var a = UiFixture.Box("a", f.Canvas, 0, 0, 100, 100);
        a.AddComponent<GroupFade>().Alpha = 0.5f;
        var b = UiFixture.Box("b", a, 0, 0, 100, 100);
        b.AddComponent<GroupFade>().Alpha = 0.5f;
        var c = UiFixture.ImageBox("c", b, 0, 0, 10, 10);
        // The image has no group of its own; its value is the product 0.5 × 0.5 of the two above
        // it.
        Assert.Equal(0.25f, GroupFade.EffectiveAlpha(c), 1e-5f);

        b.GetComponent<GroupFade>()!.IgnoreParentGroups = true;
        // The ignoring group still applies its own 0.5 and only cuts off those above.
        Assert.Equal(0.5f, GroupFade.EffectiveAlpha(c), 1e-5f);
    }

    [Fact]
    public void DrawnColourCarriesTheGroupAlpha_AndAFadedOutGroupDrawsNothing()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 100, 100);
        var group = panel.AddComponent<GroupFade>();
        group.Alpha = 0.4f;
        var img = UiFixture.ImageBox("img", panel, 0, 0, 100, 100).GetComponent<Image>()!;
        img.Color = new Color(1, 0, 0, 0.5f);
        f.Host.Step();
        var list = f.Host.DrawList;
        Assert.Equal(1, list.Count);
        // The image's alpha 0.5 times the group's 0.4 gives 0.2.
        Assert.Equal(0.2f, list.Commands[0].Color.A, 1e-5f);

        group.Alpha = 0f;
        f.Host.Step();
        // At alpha 0 no command is recorded at all, rather than an invisible one.
        Assert.Equal(0, f.Host.DrawList.Count);
    }

    [Fact]
    public void InteractableOffAboveAButtonStopsItsClicks()
    {
        using var f = new UiFixture();
        var panel = UiFixture.Box("panel", f.Canvas, 0, 0, 200, 200);
        var group = panel.AddComponent<GroupFade>();
        var button = UiFixture.ImageBox("button", panel, 0, 0, 100, 100).AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Host.Click(new System.Numerics.Vector2(50, 50));
        group.Interactable = false;
        f.Host.Click(new System.Numerics.Vector2(50, 50));
        // Only the click made while the group was interactable counts.
        Assert.Equal(1, clicks);
        Assert.False(button.IsInteractable());
        f.Host.Step();
        // The tint is read after a further frame, so the button has had an update since the group
        // changed.
        Assert.Equal(button.disabledTint, button.SceneObject.GetComponent<Image>()!.StateTint);
    }
}
